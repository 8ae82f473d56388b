using System.Collections;
using System.Numerics;
using CabinetMatch.Platform.Assets;
using CabinetMatch.Platform.Device;
using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Scene;
using CabinetMatch.Platform.Timing;
using CabinetMatch.Platform.Tweening;

namespace CabinetMatch;

/// <summary>
/// The generated leaderboard shown after a won level: rows of other players from the name and avatar tables around
/// the player's rank, and the player's own row climbing from the old rank to the new one while rank and score count.
/// </summary>
public sealed partial class UI_Rank : UIParent
{
    public static UI_Rank? instance;

    public Button m_Close_Btn_Obj = null!;
    public Node m_UI_Obj = null!;
    public Node? m_Backdrop_Obj;
    public ScrollRect m_Ranking_ScrollRect = null!;
    public Node m_Ranking_List_Tra = null!;
    public Node m_PlayerRanking_Obj = null!;
    public UI_TextAnim m_PlayerRank_Text_Obj = null!;
    public UI_TextAnim m_PlayerScore_Text_Obj = null!;
    public Node m_PlayerPos_Tra_1 = null!;
    public Node m_PlayerPos_Tra_2 = null!;
    /// <summary>Builds a row like the list's first one, for lists that need more rows than they hold.</summary>
    public Template m_Row_Prefab = null!;

    public int addScore;
    public int curScore;
    public int subRank;
    public int curRank;
    public float curValue;
    public bool isValue;

    /// <summary>Height of one row in the list, in reference pixels.</summary>
    public float rowHeight = 150f;

    protected override void Awake()
    {
        instance = this;
        m_Close_Btn_Obj.onClick.AddListener(OnClick_Close_Btn);
    }

    public override void OpenPanel()
    {
        PanelKit.PlayPanel(m_Backdrop_Obj, m_UI_Obj, reverse: false);
        Init();
        base.OpenPanel();
    }

    public void Init()
    {
        StopAllCoroutines();
        StartCoroutine(IInit());
    }

    private IEnumerator IInit()
    {
        isValue = false;
        var stage = UI_Config.Instance.stageCache;
        // A slow level never lowers the score, and no climb goes past first place.
        addScore = Math.Max(0, UI_Config.GetPlayerAddScore(stage.star, stage.subTime));
        curScore = UserData.GetPlayerScore();
        curRank = UserData.GetPlayerRank();
        var newRank = Math.Max(1, curRank - Rand.Range(StaticData.addRankScore.X, StaticData.addRankScore.Y));
        subRank = curRank - newRank;
        UserData.SetPlayerRankAndScore(newRank, curScore + addScore);

        for (var i = 0; i < m_Ranking_List_Tra.ChildCount; i++) m_Ranking_List_Tra.GetChild(i).SetActive(false);
        m_UI_Obj.SetActive(true);

        // Rows from two places above the new rank (never above first) down to the old rank.
        var top = Math.Max(1, newRank - 2);
        var rows = curRank - top + 1;
        for (var i = 0; i < rows; i++)
        {
            var row = i < m_Ranking_List_Tra.ChildCount ? m_Ranking_List_Tra.GetChild(i) : m_Row_Prefab.Instantiate(m_Ranking_List_Tra);
            row.SetActive(true);
            RectTransform.Of(row).anchoredPosition = new Vector2(0, -rowHeight * (i + 0.5f));
            row.GetComponent<UI_Rank_Item>()!.Init(i, top + i, 0, 0);
        }
        var content = RectTransform.Of(m_Ranking_List_Tra);
        content.sizeDelta = new Vector2(content.sizeDelta.X, rowHeight * rows);

        m_PlayerRanking_Obj.GetComponent<UI_Rank_Item>()!.Init(0, curRank, curScore, 1);
        m_PlayerRanking_Obj.KillTweens();
        m_PlayerRanking_Obj.LocalPosition = m_PlayerPos_Tra_1.LocalPosition;
        m_PlayerRanking_Obj.LocalScale = Vector3.One;

        yield return new WaitForSeconds(0.1f);
        curValue = 0f;
        m_Ranking_ScrollRect.verticalNormalizedPosition = 0f;
        yield return new WaitForSeconds(1f);

        m_PlayerRanking_Obj.TweenLocalMove(m_PlayerPos_Tra_2.LocalPosition, 0.5f);
        m_PlayerRanking_Obj.TweenScale(new Vector3(1.3f, 1.3f, 1f), 0.5f);
        // Written like every other row ("#60009"), so the list reads one way while the rank counts.
        m_PlayerRank_Text_Obj.Init(curRank, newRank, "#", 10, 0);
        m_PlayerScore_Text_Obj.Init(curScore, curScore + addScore, "", 10, 0);
        isValue = true;
    }

    protected override void Update()
    {
        if (!isValue) return;
        curValue += Time.deltaTime;
        if (curValue >= 1f)
        {
            curValue = 1f;
            isValue = false;
        }
        m_Ranking_ScrollRect.verticalNormalizedPosition = curValue;
    }

    public void OnClick_Close_Btn()
    {
        UIManager.CloseUI(Node);
        UIManager.OpenUI(UIID.UI_Win, UIID.UI_None);
    }
}
