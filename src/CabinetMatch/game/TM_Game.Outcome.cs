using System.Collections;
using System.Numerics;
using CabinetMatch.Platform.Assets;
using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Rendering;
using CabinetMatch.Platform.Scene;
using CabinetMatch.Platform.Timing;
using CabinetMatch.Platform.Tweening;

namespace CabinetMatch;

/// <summary>The level controller, outcome half: the win test, win, fail, relive and the award fly-ins.</summary>
public sealed partial class TM_Game
{
    public Color outlineColor = new(1f, 1f, 1f);
    public float outlineWidth = 0.04f;
    public float boardWidth;
    public Sprite?[] m_Prop_Sprites = new Sprite?[4];
    public Template?[] m_AddPropAnim_Prefabs = new Template?[4];
    public Sprite?[] m_Award_Sprites = [];
    public Template?[] m_AddAwardAnim_Prefabs = [];
    public Template? m_AddStarAnim_Prefab_1;
    public Template? m_AddStarAnim_Prefab_2;
    public Template? m_SubPowerAnim_Prefab;
    public Template? m_SubCoolTimeAnim_Prefab;
    public Template? m_AddGoldAnim_Prefab;
    public Template? m_SubAddLevelTimeAnim_Prefab;
    public Template? m_ModelCompoundEffect_Prefab;

    /// <summary>Raised when a level is won or lost (true for a win); the player bot and --stats count them.</summary>
    public static event Action<bool>? LevelEnded;

    public bool IsAllComplete()
    {
        if (boardObj?.GetComponent<TM_Board>() is { } board && !board.IsComplete()) return false;
        foreach (var box in boxList)
        {
            if (box.IsDestroyed) continue;
            if (box.GetComponent<TM_Box>() is { } b && !b.IsComplete()) return false;
        }
        return true;
    }

    public void IsGameWin()
    {
        if (GameManager.instance!.gameState == GameState.Result) return;
        if (IsAllComplete()) OnGame_Win();
    }

    /// <summary>A level left for the menu cannot end any more; one being played, paused or ended can (a landing on a full bar fails again).</summary>
    private static bool InLevel => GameManager.instance!.gameState != GameState.Init;

    /// <summary>True when every shelf is empty: what is left of the level is in the bar or on its way to it.</summary>
    public bool ShelvesEmpty()
    {
        foreach (var box in boxList)
        {
            if (box.IsDestroyed) continue;
            if (box.GetComponent<TM_Box>() is { } b && !b.IsComplete()) return false;
        }
        return true;
    }

    /// <summary>True while a goods item is flying to the bar, closing a gap in it or flying to its merge.</summary>
    public bool AnyGoodsInFlight()
    {
        if (boardObj?.GetComponent<TM_Board>() is { } board)
        {
            foreach (var item in board.modelList)
            {
                if (item.GetComponent<TM_Model>() is { isMoveAnim: true }) return true;
            }
        }
        if (TM_GameTra.instance?.m_DeathModel_Tra is { } merging)
        {
            for (var i = 0; i < merging.ChildCount; i++)
            {
                if (merging.GetChild(i) is { IsDestroyed: false } child && child.GetComponent<TM_Model>() is { isMoveAnim: true }) return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Leaving a level (home, restart): every goods flight of it stops where it is, so no landing or merge of
    /// that level can end it behind the menu or in the next one.
    /// </summary>
    public void OnLeaveLevel()
    {
        if (boardObj?.GetComponent<TM_Board>() is { } board)
        {
            foreach (var item in board.modelList) StopFlight(item);
        }
        if (TM_GameTra.instance?.m_DeathModel_Tra is { } merging)
        {
            for (var i = 0; i < merging.ChildCount; i++) StopFlight(merging.GetChild(i));
        }
    }

    private static void StopFlight(Node item)
    {
        if (item.IsDestroyed) return;
        item.KillTweens();
        if (item.GetComponent<TM_Model>() is { } model) model.isMoveAnim = false;
    }

    public void OnGame_Win()
    {
        if (!InLevel) return;
        GameManager.instance!.gameState = GameState.Result;
        UIManager.ShowWin();
        UI_Play.instance?.OnGame_Win();
        LevelEnded?.Invoke(true);
    }

    public void OnGame_Fail()
    {
        if (!InLevel) return;
        GameManager.instance!.gameState = GameState.Result;
        UIManager.OpenUI(UIID.UI_Relive, UIID.UI_None);
        CM_Music.instance?.OnPlay_Game_Fail(1f);
        UI_Play.instance?.OnGame_Fail();
        LevelEnded?.Invoke(false);
    }

    public void OnGame_Relive() => UI_Play.instance?.OnRelive();

    /// <summary>Flies gold (kind 0, three coins) or power (kind 1) to the top bar and credits it 0.7 s later.</summary>
    public void OnAddAwardAnim(int type, int num, Vector3 startPos) => StartCoroutine(IOnAddAwardAnim(type, num, startPos));

    /// <summary>A credit whose icons are still flying: given when they arrive, or at once when the window closes first.</summary>
    private sealed class DueAward(int kind, int num)
    {
        public readonly int Kind = kind;
        public readonly int Num = num;
        public bool Given;
    }

    // Kind 0 gold and 1 power, as the award flights; props are 10 plus their type.
    private const int PropAwardKind = 10;
    private readonly List<DueAward> _dueAwards = new();

    private DueAward Due(int kind, int num)
    {
        var due = new DueAward(kind, num);
        _dueAwards.Add(due);
        return due;
    }

    /// <summary>Takes a due credit off the list; false when it was already given.</summary>
    private bool Take(DueAward due)
    {
        _dueAwards.Remove(due);
        if (due.Given) return false;
        due.Given = true;
        return true;
    }

    /// <summary>The window is closing: every credit still flying is given now, straight to the profile, so it is saved.</summary>
    public void SettleAwards()
    {
        while (_dueAwards.Count > 0)
        {
            var due = _dueAwards[^1];
            if (!Take(due)) continue;
            switch (due.Kind)
            {
                case 0: UserData.AddGold(due.Num); break;
                case 1: UserData.AddPower(due.Num); break;
                default:
                    var prop = (PropType)(due.Kind - PropAwardKind);
                    UserData.SetPropNum(prop, UserData.GetPropNum(prop) + due.Num);
                    break;
            }
        }
    }

    private Action? _coinLanded;

    private static void CoinLanded() => CM_Music.instance?.OnPlay_CoinTick();

    private IEnumerator IOnAddAwardAnim(int type, int num, Vector3 startPos)
    {
        var due = Due(type, num);
        var copies = type switch { 0 => 3, 1 => 1, _ => 0 };
        var template = type is 0 or 1 && type < m_AddPropAnim_Prefabs.Length ? m_AddPropAnim_Prefabs[type] : null;
        var end = AwardTarget(type);
        for (var i = 0; i < copies && template is not null; i++)
        {
            var icon = template.Instantiate(FlyInCanvas);
            // Each coin that reaches the counter ticks.
            icon.GetComponent<AddItem_Anim>()?.OnAnimInit(startPos, end, FlyInCanvas, -1, 0, type == 0 ? _coinLanded ??= CoinLanded : null, 0);
        }
        yield return new WaitForSeconds(0.7f);
        if (!Take(due)) yield break;
        var top = TopBar();
        switch (type)
        {
            case 0:
                if (top is not null) top.OnAddGold(num);
                else UserData.AddGold(num);
                break;
            case 1:
                if (top is not null)
                {
                    top.OnAddPower(num);
                    top.Init();
                }
                else
                {
                    UserData.AddPower(num);
                }
                break;
        }
    }

    /// <summary>Flies up to five prop icons to the prop button and credits the props 0.7 s later.</summary>
    public void OnAddPropAnim(int type, int num, Vector3 startPos) => StartCoroutine(IOnAddPropAnim(type, num, startPos));

    private IEnumerator IOnAddPropAnim(int type, int num, Vector3 startPos)
    {
        var due = Due(PropAwardKind + type, num);
        if (type is (int)PropType.CoolTime or (int)PropType.Reverse or (int)PropType.Hint)
        {
            var template = type < m_AddPropAnim_Prefabs.Length ? m_AddPropAnim_Prefabs[type] : null;
            var buttons = UI_Play.instance?.m_PropBtnList_Tra;
            var end = buttons is not null && buttons.ChildCount > type - 1 ? UiSpace.Position(buttons.GetChild(type - 1)) : startPos;
            for (var i = 0; i < Math.Min(num, 5) && template is not null; i++)
            {
                var icon = template.Instantiate(FlyInCanvas);
                icon.GetComponent<AddItem_Anim>()?.OnAnimInit(startPos, end, FlyInCanvas, -1, 0, null, 0);
            }
        }
        yield return new WaitForSeconds(0.7f);
        if (!Take(due)) yield break;
        UserData.SetPropNum((PropType)type, UserData.GetPropNum((PropType)type) + num);
    }

    /// <summary>The open top bar, when there is one to credit through.</summary>
    private static UI_Top? TopBar()
    {
        var top = UIManager.Instance.Uis[(int)UIID.UI_Top];
        return top is { ActiveInHierarchy: true } ? top.GetComponent<UI_Top>() : null;
    }

    private static Vector3 AwardTarget(int type)
    {
        var top = UIManager.Instance.Uis[(int)UIID.UI_Top]?.GetComponent<UI_Top>();
        var target = type == 0 ? top?.m_Gold_Obj : top?.m_Power_Obj;
        // Without a top bar the icons head for the top of the screen.
        return target is not null ? UiSpace.Position(target) : new Vector3(540f, 1860f, 0f);
    }

    private Node? _flyInCanvas;

    /// <summary>
    /// The overlay the award icons fly on: the level controller's node is in the 3D scene, where icons without a
    /// canvas would never be drawn. It sorts above the panels so the icons pass over them.
    /// </summary>
    public Node FlyInCanvas
    {
        get
        {
            if (_flyInCanvas is { IsDestroyed: false }) return _flyInCanvas;
            _flyInCanvas = new Node("FlyIn");
            _flyInCanvas.SetParent(Node, false);
            _flyInCanvas.AddComponent<Canvas>().sortingOrder = FlyInSortingOrder;
            return _flyInCanvas;
        }
    }

    public const int FlyInSortingOrder = 50;
}
