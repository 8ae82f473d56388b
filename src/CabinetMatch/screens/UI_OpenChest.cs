using System.Globalization;
using CabinetMatch.Platform.Assets;
using CabinetMatch.Platform.Device;
using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Scene;

namespace CabinetMatch;

/// <summary>
/// Opens a level chest (type 0) or a star chest (type 1): the open button draws gold and a prop, the claim button
/// credits them, spends the chest and closes the panel.
/// </summary>
public sealed partial class UI_OpenChest : UIParent
{
    public Node m_Panel_Obj = null!;
    public Node m_UI_Obj = null!;
    public Node m_Chest_Obj_1 = null!;
    public Node m_Chest_Obj_2 = null!;
    public Node m_Item_List_Obj = null!;
    public Button m_Open_Btn_Obj = null!;
    public Button m_Claim_Btn_Obj = null!;

    public int type;
    /// <summary>
    /// Prop types unlocked at the current level; Init rebuilds it, and when it is empty the chest
    /// gives gold only.
    /// </summary>
    public readonly List<int> m_Prop_List = new();
    /// <summary>
    /// The drawn rewards live in these fields between the open click and the claim click; propID 0
    /// means no prop was drawn.
    /// </summary>
    public int goldNum;
    public int propID;
    public int propNum;

    protected override void Awake()
    {
        m_Open_Btn_Obj.onClick.AddListener(OnClick_Open_Btn);
        m_Claim_Btn_Obj.onClick.AddListener(OnClick_Claim_Btn);
    }

    public override void OpenPanel()
    {
        PanelKit.PlayPanel(m_Panel_Obj, m_UI_Obj, reverse: false);
        base.OpenPanel();
    }

    public override void ClosePanel(bool isAnim)
    {
        PanelKit.PlayPanel(m_Panel_Obj, m_UI_Obj, reverse: true);
        base.ClosePanel(isAnim);
    }

    /// <summary>Enter opens the chest, then claims what it gave.</summary>
    public override Button? DefaultButton => m_Open_Btn_Obj.Node.ActiveInHierarchy ? m_Open_Btn_Obj : m_Claim_Btn_Obj;

    /// <summary>
    /// Esc before opening leaves the chest for later (nothing is spent, it stays ready); once opened it claims, so a
    /// drawn reward is never thrown away.
    /// </summary>
    public override bool OnBack()
    {
        if (m_Claim_Btn_Obj.Node.ActiveInHierarchy) OnClick_Claim_Btn();
        else UIManager.CloseUI(Node);
        return true;
    }

    public void Init(int type)
    {
        GameAdvert.instance?.IsShowInterstitial(AdvertOdd.AD_OpenChest);
        m_Item_List_Obj.SetActive(false);
        this.type = type;
        m_Chest_Obj_1.SetActive(type == 0);
        m_Chest_Obj_2.SetActive(type != 0);
        // The parents are the button holders from the template, so the whole holder is toggled
        // rather than the button.
        m_Open_Btn_Obj.Node.Parent!.SetActive(true);
        m_Claim_Btn_Obj.Node.Parent!.SetActive(false);
        propID = 0;
        goldNum = 0;
        m_Prop_List.Clear();
        var level = UserData.GetRecentLevel();
        // Starts at 1 because 0 stands for no prop; propMaxType itself is excluded.
        for (var t = 1; t < StaticData.propMaxType; t++)
        {
            if (StaticData.prop_UnlockLevels[t] <= level) m_Prop_List.Add(t);
        }
    }

    /// <summary>True when the chest of this panel's type may be claimed now.</summary>
    public bool IsReady()
    {
        // Star chests depend only on the star balance. Level chests come at multiples of the
        // target: with a target of 10 and two claimed, the third needs level 30, and index 2 must
        // not be marked as drawn yet.
        if (type != 0) return UserData.GetStar() >= StaticData.starChestTarget;
        var claimed = UserData.GetDrawLevelChestNum();
        return UserData.GetRecentLevel() >= (claimed + 1) * StaticData.levelChestTarget && !UserData.IsDrawLevelChest(claimed);
    }

    public void OnClick_Open_Btn()
    {
        CM_Music.instance?.OnPlay_ChestOpen();
        m_Chest_Obj_1.SetActive(false);
        m_Chest_Obj_2.SetActive(false);
        var propSlot = m_Item_List_Obj.GetChild(1);
        if (m_Prop_List.Count == 0)
        {
            propSlot.SetActive(false);
        }
        else
        {
            propSlot.SetActive(true);
            propID = m_Prop_List[Rand.Range(0, m_Prop_List.Count)];
            propNum = Rand.Range(StaticData.openChest_MinPropNum, StaticData.openChest_MaxPropNum);
            var icon = propSlot.GetChild(0).GetComponent<Image>()!;
            icon.sprite = PropSprite(propID) ?? icon.sprite;
            propSlot.GetChild(1).GetComponent<Text>()!.text = "+" + propNum.ToString(CultureInfo.InvariantCulture);
        }
        goldNum = Rand.Range(StaticData.openChest_MinGoldNum, StaticData.openChest_MaxGoldNum);
        m_Item_List_Obj.GetChild(0).GetChild(1).GetComponent<Text>()!.text = "+" + goldNum.ToString(CultureInfo.InvariantCulture);
        m_Item_List_Obj.SetActive(true);
        PanelKit.PlayPanel(null, m_Item_List_Obj, reverse: false);
        m_Open_Btn_Obj.Node.Parent!.SetActive(false);
        m_Claim_Btn_Obj.Node.Parent!.SetActive(true);
    }

    public void OnClick_Claim_Btn()
    {
        GameAdvert.instance?.IsShowInterstitial(AdvertOdd.AD_CloseChest);
        // The panel always closes, so a chest is never claimed twice; a chest that is no longer ready gives nothing.
        var ready = IsReady();
        // The start point of the gold animation is read before the panel closes, while the reward
        // list is still in place.
        var goldFrom = UiSpace.Position(m_Item_List_Obj.GetChild(0));
        UIManager.CloseUI(Node, true);
        if (!ready) return;
        if (m_Prop_List.Count > 0 && propID != 0) UserData.AddPropNum((PropType)propID, propNum);
        if (type != 0)
        {
            UserData.SetStar(UserData.GetStar() - StaticData.starChestTarget);
            UI_Main.instance?.OnInit_StarChest();
        }
        else
        {
            // Marks the same index that IsReady tested, so this chest no longer counts as ready.
            UserData.SetIsDrawLevelChest(UserData.GetDrawLevelChestNum(), 1);
            UI_Main.instance?.OnInit_LevelChest();
        }
        // The gold takes one route only: the game's award animation when a game is running,
        // otherwise straight into UserData.
        if (TM_Game.instance is { } game) game.OnAddAwardAnim(0, goldNum, goldFrom);
        else UserData.AddGold(goldNum);
    }

    private static Sprite? PropSprite(int prop)
    {
        var sprites = TM_Game.instance?.m_Prop_Sprites;
        if (sprites is not null && prop < sprites.Length && sprites[prop] is { } s) return s;
        return Resources.Load<Sprite>(prop switch { (int)PropType.CoolTime => GameIcons.Freeze, (int)PropType.Hint => GameIcons.Hint, _ => GameIcons.Reverse });
    }
}
