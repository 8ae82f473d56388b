using System.Globalization;
using System.Numerics;
using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Scene;
using Color = CabinetMatch.Platform.Rendering.Color;

namespace CabinetMatch;

/// <summary>
/// Turns the main menu into a paged view: the shop page on the left, the menu in the middle, the leaderboard page
/// on the right. A swipe moves one page unless the shop or leaderboard switch locks it.
/// </summary>
public static class MenuPages
{
    private const float PageWidth = 1080f;
    private const float PageHeight = 1920f;

    /// <summary>Puts <paramref name="page"/> in the middle of a three-page view that takes its place under <paramref name="root"/>.</summary>
    public static ScrollPageTool Wrap(Node root, Node page)
    {
        var index = page.SiblingIndex;
        var view = UiBuild.Stretch(root, "Pages");
        view.SetSiblingIndex(index);
        // Clear but hit: a swipe anywhere on the menu drags the pages.
        UiBuild.Image(view, Color.clear, raycast: true);
        view.AddComponent<RectMask>();
        var scroll = view.AddComponent<ScrollRect>();
        scroll.vertical = false;
        var grid = UiBuild.Rect(view, "Grid", new Vector2(0f, 0.5f), new Vector2(-PageWidth, 0), new Vector2(PageWidth * 3, PageHeight), new Vector2(0f, 0.5f));
        scroll.content = RectTransform.Of(grid);

        BuildShopPage(PageSlot(grid, "Page_Shop", 0));
        var middle = PageSlot(grid, "Page_Menu", 1);
        page.SetParent(middle, false);
        BuildRankPage(PageSlot(grid, "Page_Rank", 2));

        var pager = view.AddComponent<ScrollPageTool>();
        pager.uUIGrid = grid;
        pager.m_Parent_Obj = root;
        return pager;
    }

    private static Node PageSlot(Node grid, string name, int i) =>
        UiBuild.Rect(grid, name, new Vector2(0f, 0.5f), new Vector2(PageWidth * (i + 0.5f), 0), new Vector2(PageWidth, PageHeight));

    // The card's grow-in is never played: the page slides in instead.
    private static Node Card(Node page, string titleKey) => PanelKit.Window(page, new Vector2(860, 900), new Vector2(0, 60), titleKey, PanelKit.Violet);

    private static void BuildShopPage(Node page)
    {
        var card = Card(page, "txt_shop");
        UiBuild.Icon(card, "Coins", ScreenIcons.CoinPile, PanelKit.TopEdge, new Vector2(0, -300), 300);
        PanelKit.Label(card, "txt_free_gold", 60, PanelKit.Ink, PanelKit.Centre, new Vector2(0, -40), new Vector2(760, 110));
        var open = PanelKit.WideButton(card, "Open", PanelKit.Centre, new Vector2(0, -270), new Vector2(600, 150), PanelKit.Green, "txt_get_gold", GameIcons.Coin);
        open.onClick.AddListener(static () => UIManager.OpenUI(UIID.UI_Shop, UIID.UI_None));
    }

    private static void BuildRankPage(Node page)
    {
        var card = Card(page, "txt_rank_title");
        UiBuild.Icon(card, "Trophy", ScreenIcons.Trophy, PanelKit.TopEdge, new Vector2(0, -300), 280);
        var row = PanelKit.WellBox(card, "You", PanelKit.Centre, new Vector2(0, -120), new Vector2(740, 150), PanelKit.Gold, 44f);
        var rank = PanelKit.Value(row, "Rank", 50, PanelKit.GoldInk, new Vector2(0f, 0.5f), new Vector2(150, 0), new Vector2(260, 100));
        UiBuild.Icon(row, "Hand", AvatarPictures.PathOf(1), PanelKit.Centre, new Vector2(-20, 0), 112);
        UiBuild.Icon(row, "Star", GameIcons.Star, new Vector2(1f, 0.5f), new Vector2(-200, 2), 70);
        var score = PanelKit.Value(row, "Score", 50, PanelKit.GoldInk, new Vector2(1f, 0.5f), new Vector2(-85, 0), new Vector2(150, 100), TextAnchor.MiddleLeft);
        var shown = row.AddComponent<MenuRankRow>();
        shown.rank = rank;
        shown.score = score;
    }
}

/// <summary>The player's stored rank and score on the menu's leaderboard page, read each time the page shows.</summary>
public sealed class MenuRankRow : Component
{
    public Text rank = null!;
    public Text score = null!;

    protected override void OnEnable()
    {
        rank.text = "#" + UserData.GetPlayerRank().ToString(CultureInfo.InvariantCulture);
        score.text = UserData.GetPlayerScore().ToString(CultureInfo.InvariantCulture);
    }
}
