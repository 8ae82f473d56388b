using CabinetMatch.Platform.Ads;
using CabinetMatch.Platform.Scene;

namespace CabinetMatch;

/// <summary>
/// Counts what a long run went through, by watching the game after each frame: levels started, won and lost,
/// relives, the panels that opened, and the full-screen ads shown by format.
/// </summary>
public sealed class RunTally : IDisposable
{
    private readonly Dictionary<string, int> _panels = new();
    private readonly HashSet<Node> _openPanels = new();
    private readonly List<Node> _stillOpen = new();
    private readonly int[] _ads = new int[4];
    private GameState _state = GameState.Init;
    private bool _levelOpen;
    private bool _levelWon;
    private bool _adShowing;
    private bool _hintShowing;

    public RunTally() => TM_Game.LevelEnded += OnLevelEnded;

    public int Started { get; private set; }
    public int Won { get; private set; }
    public int Lost { get; private set; }
    public int Relives { get; private set; }
    /// <summary>Levels played to their end (won, or lost and left).</summary>
    public int Finished => Won + Lost;

    /// <summary>Times a panel of this kind opened.</summary>
    public int Opened(string panel) => _panels.GetValueOrDefault(panel);
    /// <summary>Every panel kind that opened, with its count.</summary>
    public IReadOnlyDictionary<string, int> Panels => _panels;
    /// <summary>Hints shown on the play screen (by the bot or the careless hand).</summary>
    public int Hints { get; private set; }
    /// <summary>Full-screen ads of a format that were shown.</summary>
    public int Ads(AdFormat format) => _ads[(int)format];

    public void Observe()
    {
        var state = GameManager.instance?.gameState ?? GameState.Init;
        if (state != _state)
        {
            if (state == GameState.Playing && _state == GameState.Init) StartLevel();
            else if (state == GameState.Playing && _state == GameState.Result && _levelOpen && !_levelWon) Relives++;
            else if (state == GameState.Init) EndLevel();
            _state = state;
        }
        var card = AdNetwork.Showing;
        if (card is not null && !_adShowing) _ads[(int)card.Format]++;
        _adShowing = card is not null;
        var hint = UI_Play.instance?.hint is { IsShowing: true };
        if (hint && !_hintShowing) Hints++;
        _hintShowing = hint;
        ObservePanels();
    }

    private void StartLevel()
    {
        EndLevel();
        Started++;
        _levelOpen = true;
        _levelWon = false;
    }

    // Back on the menu: a level that was not won is lost.
    private void EndLevel()
    {
        if (!_levelOpen) return;
        _levelOpen = false;
        if (_levelWon) Won++;
        else Lost++;
    }

    private void OnLevelEnded(bool won)
    {
        if (won && _levelOpen) _levelWon = true;
    }

    private void ObservePanels()
    {
        if (UIManager.InstanceOrNull is not { } manager) return;
        var root = manager.Node;
        _stillOpen.Clear();
        for (var i = 0; i < root.ChildCount; i++)
        {
            var child = root.GetChild(i);
            if (!child.ActiveInHierarchy || child.GetComponent<UIParent>() is not { } panel) continue;
            _stillOpen.Add(child);
            if (_openPanels.Add(child)) _panels[panel.GetType().Name] = _panels.GetValueOrDefault(panel.GetType().Name) + 1;
        }
        _openPanels.IntersectWith(_stillOpen);
    }

    /// <summary>The name of the panel drawn on top (not the bars over it), or "none".</summary>
    public static string TopPanel()
    {
        if (AdNetwork.Showing is { } card) return card.Format == AdFormat.Banner ? "ad:BannerLanding" : "ad:" + card.Format;
        if (UIManager.InstanceOrNull is not { } manager) return "none";
        var root = manager.Node;
        for (var i = root.ChildCount - 1; i >= 0; i--)
        {
            var child = root.GetChild(i);
            if (!child.ActiveInHierarchy) continue;
            var panel = child.GetComponent<UIParent>();
            if (panel is null || panel is UI_Top or UI_Prompt) continue;
            return panel.GetType().Name;
        }
        return "none";
    }

    public void Dispose() => TM_Game.LevelEnded -= OnLevelEnded;
}
