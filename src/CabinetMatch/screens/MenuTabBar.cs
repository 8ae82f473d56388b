using System.Numerics;
using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Scene;

namespace CabinetMatch;

/// <summary>
/// Three round tabs under the main menu (shop, home, leaderboard) that move the paged view, so its side pages are
/// found without guessing a swipe. The tab of the page in view is lit.
/// </summary>
public sealed class MenuTabBar : Component
{
    public ScrollPageTool pages = null!;
    /// <summary>Shop, home and leaderboard, the order of the pages.</summary>
    public Button[] tabs = [];

    private int _lit = -1;

    protected override void Awake()
    {
        for (var i = 0; i < tabs.Length; i++)
        {
            var page = i;
            tabs[i].onClick.AddListener(() => OnClick_Tab_Btn(page));
        }
    }

    protected override void OnEnable() => _lit = -1;

    public void OnClick_Tab_Btn(int page)
    {
        // A switched-off page stays out of reach, as its swipe does.
        if (page == 0 && StaticData.isOpen_Shop == 1) return;
        if (page == 2 && StaticData.isOpen_Rank == 1) return;
        pages.SetCurrentPageIndex(page);
    }

    protected override void Update()
    {
        var page = pages.GetCurrentPageIndex();
        if (page == _lit) return;
        _lit = page;
        for (var i = 0; i < tabs.Length; i++)
        {
            if (tabs[i].targetGraphic is Image face) face.color = i == page ? PanelKit.Violet : PanelKit.Pill;
        }
    }

    /// <summary>Name of the shop tab's red dot, shown while free gold waits.</summary>
    public const string FreeGoldBadge = "FreeGold";

    /// <summary>Distance between the middles of two neighbouring tabs.</summary>
    public const float TabSpacing = 220f;

    /// <summary>
    /// The tab bar along the bottom of <paramref name="root"/>, above the banner, centred on it; tabs of switched-off
    /// pages are left out and the others close up round the middle.
    /// </summary>
    public static MenuTabBar Build(Node root, ScrollPageTool pages)
    {
        var bar = UiBuild.Rect(root, "TabBar", new Vector2(0.5f, 0f), new Vector2(0, 185), new Vector2(640, 150));
        string[] icons = [GameIcons.Coin, PanelIcons.Home, ScreenIcons.Trophy];
        bool[] shown = [StaticData.isOpen_Shop != 1, true, StaticData.isOpen_Rank != 1];
        var tabs = new Button[icons.Length];
        var count = shown.Count(static s => s);
        var slot = 0;
        for (var i = 0; i < icons.Length; i++)
        {
            var x = shown[i] ? (slot++ - (count - 1) * 0.5f) * TabSpacing : 0f;
            tabs[i] = UiBuild.Button(bar, "Tab" + i, PanelKit.Centre, new Vector2(x, 0), new Vector2(180, 130), PanelKit.Pill, 50f);
            UiBuild.Icon(tabs[i].Node, "Icon", icons[i], PanelKit.Centre, Vector2.Zero, 96);
            tabs[i].Node.Parent!.SetActive(shown[i]);
        }
        var badge = UiBuild.Rect(tabs[0].Node, FreeGoldBadge, new Vector2(1f, 1f), new Vector2(-12, -12), new Vector2(50, 50));
        UiBuild.Image(badge, PanelKit.Red, 25f);
        badge.SetActive(false);
        // The home tab alone would lead nowhere.
        bar.SetActive(count > 1);
        var component = bar.AddComponent<MenuTabBar>();
        component.pages = pages;
        component.tabs = tabs;
        return component;
    }
}
