namespace CabinetMatch.Platform.Ads;

/// <summary>A banner strip at the bottom (or top) of the window; refreshed with a new impression now and then.</summary>
public sealed class BannerView
{
    public BannerView(string unitId, AdSize size, AdPosition position)
    {
        UnitId = unitId;
        Size = size;
        Position = position;
    }

    public string UnitId { get; }

    public AdSize Size { get; }

    public AdPosition Position { get; }

    public bool IsLoaded { get; internal set; }

    /// <summary>False after <see cref="Hide"/> until <see cref="Show"/>.</summary>
    public bool IsShown { get; private set; } = true;

    public bool IsDestroyed { get; private set; }

    internal bool Loading { get; set; }

    internal double NextImpression { get; set; }

    public event Action? Loaded;
    public event Action<AdError>? LoadFailed;
    public event Action<AdValue>? Paid;
    public event Action? ImpressionRecorded;
    public event Action? Clicked;
    public event Action? FullScreenOpened;
    public event Action? FullScreenClosed;

    /// <summary>Requests a creative; the answer comes through <see cref="Loaded"/> or <see cref="LoadFailed"/>.</summary>
    public void LoadAd(AdRequest request)
    {
        if (IsDestroyed) return;
        AdNetwork.RequireRunner().LoadBanner(this);
    }

    public void Show()
    {
        if (!IsDestroyed) IsShown = true;
    }

    public void Hide() => IsShown = false;

    public void Destroy()
    {
        IsDestroyed = true;
        IsShown = false;
    }

    internal void RaiseLoaded() => Loaded?.Invoke();
    internal void RaiseLoadFailed(AdError e) => LoadFailed?.Invoke(e);
    internal void RaisePaid(AdValue v) => Paid?.Invoke(v);
    internal void RaiseImpression() => ImpressionRecorded?.Invoke();
    internal void RaiseClicked() => Clicked?.Invoke();
    internal void RaiseOpened() => FullScreenOpened?.Invoke();
    internal void RaiseClosed() => FullScreenClosed?.Invoke();
}
