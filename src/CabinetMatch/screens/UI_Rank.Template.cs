using System.Numerics;
using CabinetMatch.Platform.Assets;
using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Scene;
using Color = CabinetMatch.Platform.Rendering.Color;

namespace CabinetMatch;

/// <summary>The leaderboard's layout: a card with the ranking list in a scrolling well and the player's own row above it.</summary>
public sealed partial class UI_Rank
{
    public const string TemplatePath = "Prefabs/UI/UI_Rank";
    private const float RowWidth = 820f;
    private const float ListHeight = 1080f;

    public static void RegisterTemplate() => Resources.RegisterTemplate(TemplatePath, Build);

    private static Node Build()
    {
        var root = UiBuild.Stretch(null, "UI_Rank");
        var backdrop = PanelKit.Backdrop(root);
        var window = PanelKit.Window(root, new Vector2(960, 1580), new Vector2(0, -40), "txt_rank_title", PanelKit.Violet);
        UiBuild.Icon(window.GetChild(window.ChildCount - 1), "Trophy", ScreenIcons.Trophy, new Vector2(0f, 0.5f), new Vector2(70, 14), 140);

        var view = PanelKit.WellBox(window, "Ranking", PanelKit.Centre, new Vector2(0, 40), new Vector2(RowWidth + 40, ListHeight), radius: 40f);
        view.GetComponent<Image>()!.raycastTarget = true;
        view.AddComponent<RectMask>();
        var scroll = view.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        var list = UiBuild.Rect(view, "List", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(RowWidth + 40, ListHeight), new Vector2(0.5f, 1f));
        scroll.content = RectTransform.Of(list);
        var rowTemplate = new Template(TemplatePath + "/Row", () => BuildRow(null, player: false));
        rowTemplate.Instantiate(list);

        // Where the player's row starts (the old rank, at the bottom of the view) and ends (third from the top).
        // Beside the player's row in the card, so the row is placed in the card's own units while the card grows in.
        var pos1 = UiBuild.Rect(window, "PlayerPos_1", PanelKit.Centre, new Vector2(0, 40 - ListHeight / 2 + 75), Vector2.One);
        var pos2 = UiBuild.Rect(window, "PlayerPos_2", PanelKit.Centre, new Vector2(0, 40 + ListHeight / 2 - 375), Vector2.One);

        var player = BuildRow(window, player: true);
        var item = player.GetComponent<UI_Rank_Item>()!;
        item.m_Hand_Img.sprite = Resources.Load<Sprite>(AvatarPictures.PathOf(1));

        var close = PanelKit.WideButton(window, "Close", PanelKit.Centre, new Vector2(0, -650), new Vector2(520, 150), PanelKit.Green, "txt_btn_continue");

        var rank = root.AddComponent<UI_Rank>();
        rank.m_Close_Btn_Obj = close;
        rank.m_UI_Obj = window;
        rank.m_Backdrop_Obj = backdrop;
        rank.m_Ranking_ScrollRect = scroll;
        rank.m_Ranking_List_Tra = list;
        rank.m_Row_Prefab = rowTemplate;
        rank.m_PlayerRanking_Obj = player;
        rank.m_PlayerRank_Text_Obj = item.m_Ranking_Text.Node.AddComponent<UI_TextAnim>();
        rank.m_PlayerScore_Text_Obj = item.m_Score_Text!.Node.AddComponent<UI_TextAnim>();
        rank.m_PlayerPos_Tra_1 = pos1;
        rank.m_PlayerPos_Tra_2 = pos2;
        return root;
    }

    /// <summary>A row card: rank on the left, avatar, name, and on the player's row a star score on the right.</summary>
    private static Node BuildRow(Node? parent, bool player)
    {
        // The player's row is narrower so that it still fits the card when it grows by 1.3 at the end of the climb.
        var width = player ? 680f : RowWidth;
        var row = player
            ? UiBuild.Rect(parent, "PlayerRanking", PanelKit.Centre, Vector2.Zero, new Vector2(width, 130))
            : UiBuild.Rect(parent, "Row", new Vector2(0.5f, 1f), new Vector2(0, -75), new Vector2(width, 130));
        if (player) UiBuild.Image(UiBuild.Rect(row, "Shadow", PanelKit.Centre, new Vector2(0, -8), new Vector2(width, 130)), new Color(0.1f, 0.05f, 0.2f, 0.3f), 40f);
        var face = player ? PanelKit.Gold : Color.white;
        UiBuild.Image(UiBuild.Rect(row, "Face", PanelKit.Centre, Vector2.Zero, new Vector2(width, 130)), face, 40f);
        var ink = player ? PanelKit.GoldInk : PanelKit.Ink;

        var rank = PanelKit.Value(row, "Rank", 44, ink, new Vector2(0f, 0.5f), new Vector2(player ? 115 : 130, 0), new Vector2(player ? 200 : 230, 90));
        var avatar = UiBuild.Rect(row, "Hand", new Vector2(0f, 0.5f), new Vector2(player ? 280 : 315, 0), new Vector2(104, 104));
        var hand = UiBuild.Image(avatar, Color.white);
        Text name;
        if (player) name = PanelKit.Label(row, "txt_rank_you", 46, ink, new Vector2(0f, 0.5f), new Vector2(405, 0), new Vector2(150, 90));
        else name = PanelKit.Value(row, "Name", 44, ink, new Vector2(0f, 0.5f), new Vector2(560, 0), new Vector2(360, 90), TextAnchor.MiddleLeft);

        Text? score = null;
        if (player)
        {
            UiBuild.Icon(row, "Star", GameIcons.Star, new Vector2(1f, 0.5f), new Vector2(-160, 2), 60);
            score = PanelKit.Value(row, "Score", 46, ink, new Vector2(1f, 0.5f), new Vector2(-70, 0), new Vector2(130, 90), TextAnchor.MiddleLeft);
        }

        var item = row.AddComponent<UI_Rank_Item>();
        item.m_Hand_Img = hand;
        item.m_Ranking_Text = rank;
        item.m_Name_Text = name;
        item.m_Score_Text = score;
        return row;
    }
}
