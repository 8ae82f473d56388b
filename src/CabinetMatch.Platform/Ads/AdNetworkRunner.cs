using CabinetMatch.Platform.Scene;
using CabinetMatch.Platform.Timing;

namespace CabinetMatch.Platform.Ads;

/// <summary>
/// The simulated network in the world: answers loads after their delay, plays the cards and banners, and hands
/// every callback to the network's thread once per frame. Random draws and state changes stay on the main thread.
/// </summary>
internal sealed class AdNetworkRunner : Component
{
    /// <summary>
    /// Stays set after the component is destroyed, which is why AdNetwork.Runner checks IsDestroyed
    /// before handing it out.
    /// </summary>
    public static AdNetworkRunner? instance;

    private readonly List<Scheduled> _scheduled = new();
    private readonly List<Scheduled> _due = new();
    private readonly List<Action> _deliveries = new();
    private readonly List<BannerView> _banners = new();
    private CallbackThread? _thread;
    private Random _random = new(1);
    private AdOverlay? _overlay;
    private long _sequence;

    private const int MaxLoadLog = 1000;

    public bool Ready { get; private set; }

    public List<AdLoadRecord> LoadLog { get; } = new();

    public AdCardState Card { get; } = new();

    public bool OnCallbackThread => _thread?.IsCurrent ?? false;

    public BannerView? VisibleBanner
    {
        get
        {
            // Searched from the end, so among several shown and loaded banners the one that joined
            // the list last wins.
            for (var i = _banners.Count - 1; i >= 0; i--)
            {
                var b = _banners[i];
                if (b is { IsDestroyed: false, IsShown: true, IsLoaded: true }) return b;
            }
            return null;
        }
    }

    private static AdNetworkOptions Options => AdNetwork.Options;

    private static double Now => Time.RealtimeSeconds;

    protected override void Awake()
    {
        instance = this;
        _thread = new CallbackThread();
        _overlay = new AdOverlay(Node, this);
    }

    public void Initialize(Action completed)
    {
        // Reseeding restarts the draws: the same seed, options and order of requests give the same
        // fills and failures.
        _random = new Random(Options.Seed);
        After(Options.LoadDelaySeconds, () =>
        {
            Ready = true;
            Deliver(completed);
        });
    }

    public void Load(AdFormat format, Action<bool> deliver)
    {
        var record = Record(format);
        After(Options.LoadDelaySeconds, () =>
        {
            // Drawn when the answer falls due, so a Reconfigure during the wait changes this
            // request's fill rate but not its delay.
            var filled = Draw(Options.FillRate);
            record.Filled = filled;
            Deliver(() => deliver(filled));
        });
    }

    private AdLoadRecord Record(AdFormat format)
    {
        var record = new AdLoadRecord(format, Now);
        if (LoadLog.Count >= MaxLoadLog) LoadLog.RemoveAt(0);
        LoadLog.Add(record);
        return record;
    }

    public void LoadBanner(BannerView banner)
    {
        if (!_banners.Contains(banner)) _banners.Add(banner);
        // One request at a time per banner: a call during the wait adds no log record and gets no
        // callback of its own.
        if (banner.Loading) return;
        banner.Loading = true;
        var record = Record(AdFormat.Banner);
        After(Options.LoadDelaySeconds, () =>
        {
            banner.Loading = false;
            // A banner destroyed during the wait gets no draw and no callback, and its record
            // keeps Filled at null.
            if (banner.IsDestroyed) return;
            record.Filled = Draw(Options.FillRate);
            if (record.Filled == true)
            {
                banner.IsLoaded = true;
                // Makes the first impression due at once; BannerImpressions runs after RunDue, so
                // a shown banner can count it in this same frame.
                banner.NextImpression = Now;
                Deliver(banner.RaiseLoaded);
            }
            else
            {
                Deliver(() => banner.RaiseLoadFailed(new AdError(AdError.NoFill, "No fill.")));
            }
        });
    }

    public void Show(FullScreenAd ad, Action<AdReward>? reward, bool refused)
    {
        if (refused)
        {
            Deliver(() => ad.RaiseFailed(new AdError(AdError.NotReady, "The ad is not ready to be shown.")));
            return;
        }
        if (Draw(Options.ShowFailureRate))
        {
            Deliver(() => ad.RaiseFailed(new AdError(AdError.ShowFailed, "The ad failed to show.")));
            return;
        }
        Card.Open(ad, reward, Options.SecondsOf(ad.Format));
        var value = Revenue(ad.Format);
        Deliver(ad.RaiseOpened);
        Deliver(ad.RaiseImpression);
        if (value.ValueMicros > 0) Deliver(() => ad.RaisePaid(value));
    }

    /// <summary>The player closed the card.</summary>
    public void CloseCard()
    {
        if (!Card.CanClose) return;
        if (Card.Ad is { } ad)
        {
            // Taken before Card.Close, which clears the callback. The result is null when the ad
            // was skipped before its reward was earned.
            var reward = Options.RewardBeforeClose ? null : Card.TakeReward();
            Deliver(ad.RaiseClosed);
            GrantReward(reward);
        }
        else if (Card.Landing is { } banner)
        {
            Deliver(banner.RaiseClosed);
        }
        Card.Close();
    }

    /// <summary>The player clicked the banner: its landing page opens over the game.</summary>
    public void ClickBanner(BannerView banner)
    {
        Deliver(banner.RaiseClicked);
        if (Card.IsOpen) return;
        Card.OpenLanding(banner);
        Deliver(banner.RaiseOpened);
    }

    public void ClickCard()
    {
        if (Card.Ad is { } ad) Deliver(ad.RaiseClicked);
    }

    protected override void Update()
    {
        RunDue();
        if (Card.Tick(Time.unscaledDeltaTime) && Options.RewardBeforeClose) GrantReward(Card.TakeReward());
        CardKeys();
        BannerImpressions();
        _overlay?.Sync();
        if (_deliveries.Count > 0)
        {
            _thread?.RunBatch(_deliveries);
            _deliveries.Clear();
        }
    }

    /// <summary>
    /// An open card (an ad or the sponsor's page) takes the keyboard: Esc closes it when it can be closed now and
    /// Enter presses its button (close, skip or continue); no key reaches the game beneath.
    /// </summary>
    private void CardKeys()
    {
        if (!Card.IsOpen)
        {
            _cardOpenedFrame = -1;
            return;
        }
        // The Enter that pressed the game's video button opens the card in this frame; it must not also skip it.
        if (_cardOpenedFrame < 0) _cardOpenedFrame = Time.frameCount;
        var close = Input.Input.GetKeyDown(Input.KeyCode.Escape) || Input.Input.GetKeyDown(Input.KeyCode.Enter);
        Input.Input.UseKeys();
        if (close && Card.CanClose && Time.frameCount != _cardOpenedFrame) CloseCard();
    }

    private int _cardOpenedFrame = -1;

    protected override void OnDestroy()
    {
        _thread?.Dispose();
        _thread = null;
    }

    // Its own method, so the closure exists only when a reward is granted (not on every frame of Update).
    private void GrantReward(Action<AdReward>? reward)
    {
        if (reward is not null) Deliver(() => reward(new AdReward("reward", 1)));
    }

    private void BannerImpressions()
    {
        for (var i = 0; i < _banners.Count; i++)
        {
            var b = _banners[i];
            if (!b.IsDestroyed && b.IsLoaded && b.IsShown && Now >= b.NextImpression) Impression(b);
        }
        _banners.RemoveAll(static b => b.IsDestroyed);
    }

    // Its own method: a closure in the loop above would be allocated on every pass, impression or not.
    private void Impression(BannerView banner)
    {
        // Counted from now, so time spent hidden is not made up with extra impressions. A refresh
        // of 0 still gives one impression per second, not one per frame.
        banner.NextImpression = Now + Math.Max(1, Options.BannerRefreshSeconds);
        var value = Revenue(AdFormat.Banner);
        Deliver(banner.RaiseImpression);
        if (value.ValueMicros > 0) Deliver(() => banner.RaisePaid(value));
    }

    private void RunDue()
    {
        if (_scheduled.Count == 0) return;
        var now = Now;
        // Moved by hand, not with a predicate: a lambda over "now" would allocate on every frame.
        var kept = 0;
        for (var i = 0; i < _scheduled.Count; i++)
        {
            // Splits the list in place. With due times 1, 5, 2 and now at 3, entries 1 and 2 go to
            // _due, 5 moves to index 0, and RemoveRange cuts the two left-over slots.
            if (_scheduled[i].Due <= now + Wait.Tolerance) _due.Add(_scheduled[i]);
            else _scheduled[kept++] = _scheduled[i];
        }
        if (_due.Count == 0) return;
        _scheduled.RemoveRange(kept, _scheduled.Count - kept);
        // List.Sort is not stable, so entries with equal due times need Sequence to run in the
        // order they were scheduled.
        _due.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Sequence.CompareTo(b.Sequence));
        // Runs from _due after _scheduled is trimmed, so an action may call After without
        // disturbing the split.
        foreach (var s in _due) s.Action();
        _due.Clear();
    }

    private AdValue Revenue(AdFormat format) => new(Options.RevenueOf(format), Options.CurrencyCode, Options.Precision);

    /// <summary>
    /// Shares of 1 or more and of 0 or less are decided without using up a random number, so they
    /// do not shift later draws.
    /// </summary>
    private bool Draw(double share) => share >= 1 || (share > 0 && _random.NextDouble() < share);

    private void After(double seconds, Action action) => _scheduled.Add(new Scheduled(Now + Math.Max(0, seconds), _sequence++, action));

    private void Deliver(Action action) => _deliveries.Add(action);

    private readonly record struct Scheduled(double Due, long Sequence, Action Action);
}
