using System.Collections;
using System.Globalization;
using CabinetMatch.Platform.Device;
using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Scene;
using CabinetMatch.Platform.Timing;

namespace CabinetMatch;

/// <summary>
/// The win screen: advances the level, banks the level's stars, offers them once more plainly or multiplied
/// after an ad, flies them into the star chest and, when the chest is full, lets the player open and claim it.
/// </summary>
public sealed partial class UI_Win : UIParent, IRateHandOver
{
    public static UI_Win? instance;

    public Node m_StarChest_Obj = null!;
    public Slider m_StarChest_Slider = null!;
    public Text m_StarChest_Progress_Text = null!;
    public Text m_StarNum_Text = null!;
    public Node m_StarImg_Tra_1 = null!;
    public Button m_DrawStar_Btn_Obj = null!;
    public Node m_DoubleStarItem_Obj = null!;
    public Text m_DoubleStarNum_Text = null!;
    public Text m_DoubleVar_Text = null!;
    public Node m_StarImg_Tra_2 = null!;
    public Button m_DoubleDrawStar_Btn_Obj = null!;
    public Node m_OpenChest_Obj = null!;
    public Node m_OpenChest_Img_Obj = null!;
    public Node m_OpenChest_List_Obj = null!;
    public Button m_OpenChest_Btn_Obj = null!;
    public Button m_SkipChest_Btn_Obj = null!;
    public Button m_ClaimChest_Btn_Obj = null!;
    public Node m_Panel_Obj = null!;
    public Node m_Backdrop_Obj = null!;
    public Node m_UI_Obj = null!;

    public int doubleVar;
    public int startStar;
    public List<int> m_Prop_List = new();
    public int propID;
    public int propNum;
    public int goldNum;
    public bool isCanRate;

    /// <summary>The stars this level banked, fixed once every merge flight has ended; what both rewards show.</summary>
    public int levelStar;

    /// <summary>True once the level's stars are banked and the rewards may be collected.</summary>
    public bool isBanked;

    // Set by the rating prompt, which stores the won level (and banks its stars) before the player answers.
    private bool _levelStored;
    private int _storedStars = -1;

    public void HandOver(bool canRate, int bankedStars)
    {
        isCanRate = canRate;
        _levelStored = true;
        _storedStars = bankedStars;
    }

    protected override void Awake()
    {
        instance = this;
        m_DrawStar_Btn_Obj.onClick.AddListener(OnClick_DrawStar_Btn);
        m_DoubleDrawStar_Btn_Obj.onClick.AddListener(OnClick_DoubleDrawStar_Btn);
        m_OpenChest_Btn_Obj.onClick.AddListener(OnClick_OpenChest_Btn);
        m_SkipChest_Btn_Obj.onClick.AddListener(OnClick_SkipChest_Btn);
        m_ClaimChest_Btn_Obj.onClick.AddListener(OnClick_CliamChest_Btn);
    }

    public override void OpenPanel()
    {
        PanelKit.PlayPanel(m_Backdrop_Obj, m_UI_Obj, reverse: false);
        Init();
        base.OpenPanel();
    }

    public override void ClosePanel(bool isAnim)
    {
        PanelKit.PlayPanel(m_Backdrop_Obj, m_UI_Obj, reverse: true);
        base.ClosePanel(isAnim);
    }

    public void Init()
    {
        CM_Music.instance?.OnPlay_Game_Win(1f);
        if (!isCanRate) GameAdvert.instance?.IsShowInterstitial(AdvertOdd.AD_GameWinVar);
        if (!_levelStored) UserData.SetRecentLevel(UserData.GetRecentLevel() + 1);
        m_Panel_Obj.SetActive(false);
        isBanked = false;
        var stored = _storedStars;
        startStar = UserData.GetStar() - Math.Max(0, stored);
        _levelStored = false;
        _storedStars = -1;
        OnShow_StarChest();
        // The level is won when the first of the last three merged goods arrives; the other two still bring
        // their stars, so the level's stars are banked once every merge flight has ended.
        if (stored >= 0) ShowBanked(stored);
        else StartCoroutine(IBankStars());
        isCanRate = false;
    }

    private IEnumerator IBankStars()
    {
        yield return IWaitMergeFlights();
        BankStars();
    }

    /// <summary>Waits until no merged goods are flying any more (each still brings a star), at most a few seconds.</summary>
    public static IEnumerator IWaitMergeFlights()
    {
        var waited = 0f;
        while (IsMergeFlying() && waited < MaxMergeWait)
        {
            waited += Time.deltaTime;
            yield return null;
        }
    }

    // A merge flight lasts at most half a second; the cap only guards against a flight that never ends.
    private const float MaxMergeWait = 2f;

    private void BankStars()
    {
        UserData.AddStar(UI_Config.Instance.stageCache.star);
        ShowBanked(UI_Config.Instance.stageCache.star);
    }

    private void ShowBanked(int stars)
    {
        levelStar = stars;
        isBanked = true;
        ShowRewards();
        m_DrawStar_Btn_Obj.Node.Parent!.SetActive(true);
        m_DoubleDrawStar_Btn_Obj.Node.Parent!.SetActive(true);
    }

    /// <summary>True while merged goods are still flying to their merge point (each brings a star on arrival).</summary>
    public static bool IsMergeFlying()
    {
        var dead = TM_GameTra.instance?.m_DeathModel_Tra;
        if (dead is null) return false;
        for (var i = 0; i < dead.ChildCount; i++)
        {
            var child = dead.GetChild(i);
            if (!child.IsDestroyed && child.GetComponent<TM_Model>() is { isMoveAnim: true }) return true;
        }
        return false;
    }

    public void OnShow_StarChest()
    {
        m_StarChest_Obj.SetActive(true);
        m_OpenChest_Obj.SetActive(false);
        // The collect buttons come with the banked stars.
        m_DrawStar_Btn_Obj.Node.Parent!.SetActive(isBanked);
        m_DoubleDrawStar_Btn_Obj.Node.Parent!.SetActive(isBanked);

        propID = 0;
        m_Prop_List.Clear();
        var level = UserData.GetRecentLevel();
        for (var p = 1; p < StaticData.propMaxType; p++)
        {
            if (StaticData.prop_UnlockLevels[p] <= level) m_Prop_List.Add(p);
        }

        var factors = StaticData.play_StarDoubleVar;
        doubleVar = factors[Rand.Range(0, factors.Length)];
        m_DoubleVar_Text.text = "x" + Num(doubleVar);
        ShowRewards();

        m_StarChest_Slider.maxValue = StaticData.starChestTarget;
        m_StarChest_Slider.value = startStar;
        m_StarChest_Progress_Text.text = Num(startStar) + " / " + Num(StaticData.starChestTarget);
        var doubled = level >= StaticData.starDoubleOpenLevel;
        m_DoubleStarItem_Obj.SetActive(doubled);
        // A lone plain reward sits in the middle.
        if (m_StarImg_Tra_1.Parent?.GetComponent<RectTransform>() is { } plain) plain.anchoredPosition = new System.Numerics.Vector2(doubled ? -215 : 0, -60);
    }

    private void ShowRewards()
    {
        var star = isBanked ? levelStar : UI_Config.Instance.stageCache.star;
        m_StarNum_Text.text = Num(star);
        m_DoubleStarNum_Text.text = Num(star * doubleVar);
    }

    /// <summary>Esc and Enter take the plain way on: collect the stars, skip the chest offer, or claim the opened chest.</summary>
    public override Button? DefaultButton
    {
        get
        {
            if (m_ClaimChest_Btn_Obj.Node.ActiveInHierarchy) return m_ClaimChest_Btn_Obj;
            if (m_OpenChest_Btn_Obj.Node.ActiveInHierarchy) return m_OpenChest_Btn_Obj;
            return m_DrawStar_Btn_Obj.Node.ActiveInHierarchy ? m_DrawStar_Btn_Obj : null;
        }
    }

    public override bool OnBack()
    {
        var back = m_SkipChest_Btn_Obj.Node.ActiveInHierarchy ? m_SkipChest_Btn_Obj : DefaultButton;
        if (back is null || !back.IsInteractable()) return false;
        back.onClick.Invoke();
        return true;
    }

    public void OnClick_DrawStar_Btn()
    {
        if (!CanCollect()) return;
        OnDrawStar(1);
    }

    public void OnClick_DoubleDrawStar_Btn()
    {
        if (!CanCollect()) return;
        GameAdvert.instance?.ShowRequestRewardBasedVideo("DoubleDrawStar", OnDoubleDrawStar);
    }

    // While the video's reward is on its way (half a second after the ad closes) the plain reward would take its place.
    private bool CanCollect() => isBanked && !m_Panel_Obj.ActiveSelf && GameAdvert.instance?.IsRewardRequestPending != true;

    public void OnDoubleDrawStar()
    {
        // The reward may arrive after the stars were collected plainly; it has nothing left to multiply then.
        if (!Node.ActiveInHierarchy || !m_StarChest_Obj.ActiveSelf || m_Panel_Obj.ActiveSelf) return;
        OnDrawStar(doubleVar);
    }

    public void OnDrawStar(int var)
    {
        UserData.AddStar(levelStar * (var - 1));
        StartCoroutine(IDrawStar(var > 1));
    }

    private IEnumerator IDrawStar(bool multiplied)
    {
        m_Panel_Obj.SetActive(true);
        yield return new WaitForSeconds(0.1f);
        var anim = m_StarChest_Obj.GetComponent<UI_Win_AddStarAnim>()!;
        var from = UiSpace.Position(multiplied ? m_StarImg_Tra_2 : m_StarImg_Tra_1);
        anim.Init(startStar, UserData.GetStar(), from);
        var gained = UserData.GetStar() - startStar;
        yield return new WaitForSeconds((gained / StaticData.starChestTarget + 1) * 0.1f * anim.AnimNum + 0.5f);
        if (UserData.GetStar() < StaticData.starChestTarget) OnClose();
        else OnShow_OpenChest();
        m_Panel_Obj.SetActive(false);
    }

    public void OnShow_OpenChest()
    {
        m_StarChest_Obj.SetActive(false);
        m_OpenChest_Obj.SetActive(true);
        m_OpenChest_Img_Obj.SetActive(true);
        m_OpenChest_Btn_Obj.Node.Parent!.SetActive(true);
        m_SkipChest_Btn_Obj.Node.Parent!.SetActive(true);
        m_OpenChest_List_Obj.SetActive(false);
        m_ClaimChest_Btn_Obj.Node.Parent!.SetActive(false);
    }

    public void OnClick_OpenChest_Btn()
    {
        m_OpenChest_Img_Obj.SetActive(false);
        var propSlot = m_OpenChest_List_Obj.GetChild(1);
        if (m_Prop_List.Count == 0)
        {
            propSlot.SetActive(false);
        }
        else
        {
            propSlot.SetActive(true);
            propID = m_Prop_List[Rand.Range(0, m_Prop_List.Count)];
            propNum = Draw(StaticData.openChest_MinPropNum, StaticData.openChest_MaxPropNum);
            var sprites = TM_Game.instance?.m_Prop_Sprites;
            var icon = propSlot.GetChild(0).GetComponent<Image>();
            if (icon is not null && sprites is not null && propID < sprites.Length) icon.sprite = sprites[propID];
            propSlot.GetChild(1).GetComponent<Text>()!.text = "+" + Num(propNum);
        }
        goldNum = Draw(StaticData.openChest_MinGoldNum, StaticData.openChest_MaxGoldNum);
        m_OpenChest_List_Obj.GetChild(0).GetChild(1).GetComponent<Text>()!.text = "+" + Num(goldNum);
        m_OpenChest_List_Obj.SetActive(true);
        m_OpenChest_Btn_Obj.Node.Parent!.SetActive(false);
        m_SkipChest_Btn_Obj.Node.Parent!.SetActive(false);
        m_ClaimChest_Btn_Obj.Node.Parent!.SetActive(true);
    }

    /// <summary>A whole number in [min, max), or min when the bounds are equal.</summary>
    private static int Draw(int min, int max) => max > min ? Rand.Range(min, max) : min;

    public void OnClick_SkipChest_Btn() => OnClose();

    public void OnClick_CliamChest_Btn()
    {
        if (m_Prop_List.Count > 0 && propID != 0) UserData.AddPropNum((PropType)propID, propNum);
        UserData.AddGold(goldNum);
        UserData.SetStar(UserData.GetStar() - StaticData.starChestTarget);
        OnClose();
    }

    public void OnClose()
    {
        UIManager.OpenUI(UIID.UI_Main, UIID.UI_None);
        UIManager.CloseUI(Node);
        UIManager.OpenUI(UIID.UI_Top, UIID.UI_None);
    }

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);
}
