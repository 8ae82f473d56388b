using System.Collections;
using CabinetMatch.Platform.Assets;
using CabinetMatch.Platform.Scene;

namespace CabinetMatch;

/// <summary>
/// Knows every panel by its id, creates a panel from its template on first use, opens and closes panels,
/// and shows the loading panel at launch. Panels are never destroyed.
/// </summary>
public sealed class UIManager : Component
{
    public const int UiCount = 21;
    private const string PrefabRoot = "Prefabs/UI/";

    private static UIManager? _instance;

    public readonly Template?[] m_UI_Prefabs = new Template?[UiCount];
    public readonly Node?[] Uis = new Node?[UiCount];
    public UIID curUIID = UIID.UI_Main;

    public static UIManager Instance => _instance ?? throw new InvalidOperationException("The panel manager does not exist yet.");

    /// <summary>The panel manager, or null before it exists.</summary>
    public static UIManager? InstanceOrNull => _instance is { IsDestroyed: false } m ? m : null;

    protected override void Awake()
    {
        _instance = this;
        for (var id = 0; id < UiCount; id++)
        {
            m_UI_Prefabs[id] = Resources.Load<Template>(PrefabRoot + NameOf(id));
        }
        for (var id = 0; id < UiCount; id++)
        {
            var name = NameOf(id);
            for (var i = 0; i < Node.ChildCount; i++)
            {
                var child = Node.GetChild(i);
                if (child.Name == name) Uis[id] = child;
            }
        }
    }

    protected override void Start() => StartCoroutine(ILaunch());

    private IEnumerator ILaunch()
    {
        OpenUI(UIID.UI_Loading, UIID.UI_None);
        // The loading panel hands over to the main menu by itself once its bar is full.
        while (UI_Config.instance is not { } config || !config.IsLoadedDone()) yield return null;
    }

    /// <summary>Member name of a panel id ("UI_Win"); ids without a panel have names that load nothing.</summary>
    public static string NameOf(int id) => ((UIID)id).ToString();

    public Node? findUi(int id, Node? parent)
    {
        if (id < 0 || id >= UiCount) return null;
        parent ??= Node;
        var existing = Uis[id];
        if ((existing is null || existing.IsDestroyed) && m_UI_Prefabs[id] is { } template)
        {
            // A new panel starts closed, so its first opening runs OpenPanel without a ClosePanel before it.
            var panel = template.Instantiate();
            panel.SetActive(false);
            panel.SetParent(parent, worldPositionStays: false);
            Uis[id] = panel;
            panel.LocalPosition = System.Numerics.Vector3.Zero;
            panel.Name = NameOf(id);
            return panel;
        }
        return existing is { IsDestroyed: false } ? existing : null;
    }

    public static Node? OpenUI(UIID id, UIID fromid, Node? parent = null) => OpenUI((int)id, fromid, parent);

    public static Node? OpenUI(int id, UIID fromid, Node? parent = null)
    {
        if (id < 0 || id >= UiCount) return null;
        var ui = Instance.findUi(id, parent);
        if (ui is null) return null;
        SetCurUIID((UIID)id);
        var panel = ui.GetComponent<UIParent>();
        if (panel is not null)
        {
            panel.siruiid = (UIID)id;
            panel.fromuiid = fromid;
        }
        ui.SetAsLastSibling();
        if (ui.ActiveSelf) panel?.ClosePanel(false);
        ui.SetActive(true);
        panel?.OpenPanel();
        return ui;
    }

    public static void CloseUI(Node? obj, bool _isAnim = false)
    {
        var panel = obj?.GetComponent<UIParent>();
        if (panel is null)
        {
            Log.Debug("关闭的界面的名称:" + obj?.Name);
            return;
        }
        panel.ClosePanel(false);
        SetCurUIID(panel.fromuiid != UIID.UI_None ? panel.fromuiid : UIID.UI_Main);
    }

    public static void CloseUIByID(UIID id) => CloseUI(Instance.findUi((int)id, null));

    public static void CloseAllUI()
    {
        for (var id = 0; id < UiCount; id++)
        {
            var ui = Instance.Uis[id];
            if (ui is { IsDestroyed: false }) CloseUI(ui);
        }
    }

    /// <summary>The back key: offered to the open panels from the topmost down until one takes it.</summary>
    public static bool Back()
    {
        var root = Instance.Node;
        for (var i = root.ChildCount - 1; i >= 0; i--)
        {
            var child = root.GetChild(i);
            if (!child.ActiveSelf || child.GetComponent<UIParent>() is not { } panel) continue;
            if (panel.OnBack()) return true;
        }
        return false;
    }

    public static Node? GetUi(UIID id) => Instance.findUi((int)id, null);

    public static Node? GetGoldPage() => GetUi(UIID.UI_Top);

    /// <summary>Opens the win panel, or the rating prompt on the rating levels until the player has rated.</summary>
    public static void ShowWin()
    {
        Log.Trace("ShowWin");
        // Without a rating panel to show, the won level still gets its win screen.
        if (IsRateLevel() && OpenUI(UIID.UI_Rate, UIID.UI_None) is not null) return;
        OpenUI(UIID.UI_Win, UIID.UI_None);
    }

    /// <summary>True when the level just won asks for a rating.</summary>
    public static bool IsRateLevel()
    {
        if (UserData.IsRate() || StaticData.isOpenRate != 1) return false;
        var level = UserData.GetRecentLevel();
        var first = StaticData.firstRateLevel;
        if (level == first + 1) return true;
        var interval = StaticData.rateLevelInterval;
        return interval != 0 && (level - first - 1) % interval == 0;
    }

    public static void SetCurUIID(UIID id)
    {
        if (id is UIID.UI_Top or UIID.UI_Prompt) return;
        Instance.curUIID = id;
    }

    public static void SetUIObj(int id, Node uiObj)
    {
        if (id >= 0 && id < UiCount) Instance.Uis[id] = uiObj;
    }
}
