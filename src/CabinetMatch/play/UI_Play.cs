using System.Collections;
using System.Numerics;
using CabinetMatch.Platform.Input;
using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Physics;
using CabinetMatch.Platform.Rendering;
using CabinetMatch.Platform.Scene;
using CabinetMatch.Platform.Timing;

namespace CabinetMatch;

/// <summary>
/// The play screen: starts each level, turns the pointer into picks and cabinet turns, runs the level clock,
/// offers the props and reacts to win, fail, relive and restart.
/// </summary>
public sealed partial class UI_Play : UIParent
{
    public static UI_Play? instance;

    public Button m_Pause_Btn_Obj = null!;
    public Button? m_Next_Btn_Obj;
    public Node m_Star_Obj = null!;
    public Text m_StarNum_Text = null!;
    public Text m_Level_Obj = null!;
    public Node? m_Top_Obj;
    public Node? m_Newbie_Panel;
    public Text m_LevelTime_Text = null!;
    public Node m_CoolTime_Panel = null!;
    public Node m_CoolTime_Obj = null!;
    public Node m_PropBtnList_Tra = null!;
    public Node? m_Hand_Obj;

    /// <summary>Marks the next merge when the hint prop is used.</summary>
    public GoodsHint? hint;

    public float curLevelTime;
    public bool isCoolTime;
    public float coolTime;
    public int boxLength = 3;
    public int destroyNum = 3;

    public float rotateSpeedVar = 1f;
    public MouseState mouseState = MouseState.Free;
    public Vector2 curMousePos;
    public Vector2 lastMousePos;
    public float rotateSpeed;
    public float curRotateSpeed;
    public bool isRotate;
    public Node? clickUIObj;
    public Ray ray;
    public RaycastHit hit;

    private readonly List<Node> _uiHits = new();
    private readonly GoodsPicker _picker = new();

    /// <summary>Pays out drags, settles and key turns of the cabinet in fixed steps.</summary>
    public readonly CabinetTurner turner = new();

    // Drag speeds are tuned as the travel of one 60 Hz frame; other frame rates turn the same per pixel.
    private const float ReferenceFrameSeconds = 1f / 60f;

    protected override void Awake()
    {
        if (instance is not null && instance != this && !instance.IsDestroyed)
        {
            Node.Destroy();
            return;
        }
        instance = this;
        m_Pause_Btn_Obj.onClick.AddListener(OnClick_Pause_Btn);
        m_Next_Btn_Obj?.onClick.AddListener(OnClick_Next_Btn);
    }

    public override void OpenPanel()
    {
        Init();
        base.OpenPanel();
    }

    public void Init()
    {
        isCoolTime = false;
        m_CoolTime_Panel.SetActive(false);
        // A level that ended during a freeze must not show the freeze icon on the next one.
        m_CoolTime_Obj.SetActive(false);
        coolTime = 0;
        m_Hand_Obj?.SetActive(false);
        hint?.Clear();
        TM_GameTra.instance!.m_Box_Tra.LocalEulerAngles = Vector3.Zero;
        turner.Stop();
        OnInit_Turning();
        m_Level_Obj.text = UI_Config.GetTxtFormat("txt_level_num", UserData.GetRecentLevel());
        var game = TM_Game.instance!;
        game.OnCreateLevel();
        curRotateSpeed = 0;
        rotateSpeed = (float)(game.cabinetData?.speed ?? 0);
        OnInit_Framing();
        var firstRow = TM_GameTra.instance.m_Box_Tra.ChildCount > 0 ? TM_GameTra.instance.m_Box_Tra.GetChild(0).GetComponent<TM_BoxManager>() : null;
        boxLength = firstRow?.m_Box_Obj_Tra.Length ?? 0;
        OnInit_LevelTime();
        OnInit_PropBtnList();
        UI_Config.Instance.stageCache.reset();
        OnInit_Star();
        GameManager.instance!.gameState = GameState.Playing;
        mouseState = MouseState.Free;
        Node.GetComponent<FirstLevelGuide>()?.OnLevelStarted();
    }

    public void OnInit_LevelTime()
    {
        m_LevelTime_Text.Node.SetActive(true);
        curLevelTime = TM_Game.instance!.levelTime;
        _shownSeconds = int.MinValue;
        ShowLevelTime();
    }

    public void OnInit_PropBtnList()
    {
        var list = new List<int>();
        for (var t = 1; t < StaticData.propMaxType; t++) list.Add(t);
        for (var i = 0; i < m_PropBtnList_Tra.ChildCount; i++)
        {
            m_PropBtnList_Tra.GetChild(i).GetComponent<UI_Prop_Item>()?.Init(list);
        }
    }

    /// <summary>The button of a prop type (child type - 1 of the list), or null.</summary>
    public UI_Prop_Item? PropButton(PropType type)
    {
        var k = (int)type - 1;
        return k >= 0 && k < m_PropBtnList_Tra.ChildCount ? m_PropBtnList_Tra.GetChild(k).GetComponent<UI_Prop_Item>() : null;
    }

    /// <summary>Refreshes the stock shown on the button of a prop type (child type - 1 of the list).</summary>
    public void RefreshPropButton(PropType type)
    {
        var k = (int)type - 1;
        if (k >= 0 && k < m_PropBtnList_Tra.ChildCount) m_PropBtnList_Tra.GetChild(k).GetComponent<UI_Prop_Item>()?.RefreshStock();
    }

    private Action? _onInitStar;

    /// <summary>The star counter refresh as a cached delegate, handed to every star fly-in.</summary>
    public Action OnInitStarCallback => _onInitStar ??= OnInit_Star;

    public void OnInit_Star() => m_StarNum_Text.text = UI_Config.Instance.stageCache.star.ToString(System.Globalization.CultureInfo.InvariantCulture);

    protected override void Update()
    {
        OnUpdate_Framing();
        OnUpdate_GetModel();
    }

    protected override void FixedUpdate()
    {
        OnUpdate_LevelTime();
        OnUpdate_CoolTime();
        OnUpdate_Rotate();
    }

    private static bool IsPlaying => GameManager.instance?.gameState == GameState.Playing;

    // A press that closes a pause or a panel must not turn into a pick: only presses begun in play count.
    private bool _wasPlaying;
    private bool _pressBeganPlaying;

    protected override void LateUpdate() => _wasPlaying = IsPlaying;

    public void OnUpdate_GetModel()
    {
        if (Input.GetMouseButtonDown(0))
        {
            lastMousePos = curMousePos = Input.mousePosition;
            clickUIObj = GetClickUIObject();
            _pressBeganPlaying = IsPlaying && _wasPlaying;
        }
        if (!IsPlaying || !_pressBeganPlaying) return;

        if (Input.GetMouseButton(0) && clickUIObj is null)
        {
            curMousePos = Input.mousePosition;
            var d = Vector2.Distance(curMousePos, lastMousePos);
            if (isRotate)
            {
                var speed = d * rotateSpeed * rotateSpeedVar;
                var degrees = (curMousePos.X < lastMousePos.X ? speed : -speed) * ReferenceFrameSeconds;
                var frame = Time.deltaTime > 0f ? Time.deltaTime : ReferenceFrameSeconds;
                curRotateSpeed = degrees / frame;
                turner.AddDrag(degrees, curRotateSpeed, frame);
                lastMousePos = curMousePos;
            }
            else if (d > StaticData.mouseDistance)
            {
                isRotate = true;
            }
        }

        if (Input.GetMouseButtonUp(0) && clickUIObj is null)
        {
            var board = TM_Game.instance?.boardObj?.GetComponent<TM_Board>();
            if (!isRotate && board is not null)
            {
                // With the bar full a tap is refused before any ray is cast: only the refusal is heard.
                if (board.IsAddModel()) TryPick(board);
                else CM_Music.instance?.OnPlay_Game_MatchFail(1f);
            }
            if (isRotate) turner.Release(TM_GameTra.instance!.m_Box_Tra);
            isRotate = false;
            curRotateSpeed = 0;
            curMousePos = lastMousePos = Vector2.Zero;
        }
    }

    private void TryPick(TM_Board board)
    {
        var model = GoodsUnder(Input.mousePosition, out ray, out hit);
        if (model is { IsPickable: true })
        {
            Pick(board, model);
            return;
        }
        // A tap on a goods item locked behind the front is refused, and heard.
        if (model is { modelState: ModelState.Locked } || model is null && _picker.LockedUnder is not null) CM_Music.instance?.OnPlay_Game_MatchFail(1f);
    }

    /// <summary>Sends a pickable shelf item to the bar (a tap, or Enter on the keyboard highlight).</summary>
    public void Pick(TM_Board board, TM_Model model)
    {
        var shelf = model.parentTra?.GetComponent<TM_Box>();
        board.OnAddModel(model.Node);
        if (shelf is null) return;
        // The shelf drops the item by reference, so a stale place number can never clear another entry.
        var index = shelf.modelList.IndexOf(model.Node);
        shelf.OnModelList_Remove(index >= 0 ? index : model.posID);
    }

    /// <summary>Takes the settle and fling switches from the settings.</summary>
    public void OnInit_Turning()
    {
        turner.settle = UserData.IsTurnSettle();
        turner.fling = UserData.IsTurnFling();
    }

    /// <summary>The goods item drawn frontmost under a screen point (in any state), or null.</summary>
    public TM_Model? GoodsUnder(Vector2 screen) => GoodsUnder(screen, out _, out _);

    private TM_Model? GoodsUnder(Vector2 screen, out Ray screenRay, out RaycastHit screenHit)
    {
        screenRay = default;
        screenHit = default;
        var camera = UI_Config.Instance.MainCamera;
        if (camera is null) return null;
        screenRay = camera.ScreenPointToRay(screen);
        return _picker.Raycast(screenRay, out screenHit) ? GoodsPicker.ModelOf(screenHit) : null;
    }

    /// <summary>The goods item a tap at <paramref name="screenPoint"/> would pick, or none.</summary>
    public TM_Model? GetPickableModel(Vector2 screenPoint) => GoodsUnder(screenPoint) is { IsPickable: true } m ? m : null;

    /// <summary>The topmost overlay element under the pointer, or none (the desktop tests the pointer position).</summary>
    public Node? GetClickUIObject()
    {
        _uiHits.Clear();
        OverlayRaycast.RaycastAll(Input.mousePosition, _uiHits);
        return _uiHits.Count > 0 ? _uiHits[0] : null;
    }

    public void OnUpdate_Rotate()
    {
        if (!IsPlaying) return;
        turner.FixedStep(TM_GameTra.instance!.m_Box_Tra, isRotate ? curRotateSpeed : 0f, Time.fixedDeltaTime);
    }

    public void StopRotate()
    {
        turner.Stop();
        isRotate = false;
        curRotateSpeed = 0;
        curMousePos = lastMousePos = Vector2.Zero;
    }

    public void OnUpdate_LevelTime()
    {
        if (!IsPlaying || isCoolTime) return;
        curLevelTime -= Time.fixedDeltaTime;
        UI_Config.Instance.stageCache.SubTime(Time.fixedDeltaTime);
        if (curLevelTime <= 0)
        {
            curLevelTime = 0;
            // The last merge may empty everything just as the clock runs out: that level is won. With the shelves
            // empty and the last goods still flying, the clock waits for them to land; their merge wins the level.
            var game = TM_Game.instance!;
            if (game.IsAllComplete()) game.OnGame_Win();
            else if (!(game.ShelvesEmpty() && game.AnyGoodsInFlight())) game.OnGame_Fail();
        }
        ShowLevelTime();
    }

    // The text only changes once a second; formatting it every step would allocate every frame.
    private int _shownSeconds = int.MinValue;

    private void ShowLevelTime()
    {
        var seconds = (int)curLevelTime;
        if (seconds == _shownSeconds) return;
        _shownSeconds = seconds;
        m_LevelTime_Text.text = ClockTexts.Of(seconds);
    }

    public void OnUpdate_CoolTime()
    {
        if (!IsPlaying || !isCoolTime) return;
        if (coolTime > 0)
        {
            coolTime -= Time.fixedDeltaTime;
            return;
        }
        isCoolTime = false;
        coolTime = 0;
        m_CoolTime_Panel.SetActive(false);
        m_CoolTime_Obj.SetActive(false);
    }

    public void OnClick_Prop_Btn(PropType type)
    {
        switch (type)
        {
            case PropType.CoolTime: OnClick_CoolTime_Btn(); break;
            case PropType.Reverse: OnClick_Reverse_Btn(); break;
            case PropType.Hint: OnClick_Hint_Btn(); break;
        }
    }

    private void OnClick_Hint_Btn()
    {
        if (!IsPlaying) return;
        hint?.Show();
        CM_Music.instance?.OnPlay_Hint(1f);
    }

    private void OnClick_CoolTime_Btn()
    {
        if (!IsPlaying) return;
        var template = TM_Game.instance!.m_SubCoolTimeAnim_Prefab;
        if (template is null)
        {
            OnShow_CoolTime();
            return;
        }
        var icon = template.Instantiate(Node);
        var from = UiSpace.Position(Node);
        icon.GetComponent<AddItem_Anim>()?.OnAnimInit(from, UiSpace.Position(m_CoolTime_Obj), Node, -1, 0, OnShow_CoolTime, 0);
    }

    public void OnShow_CoolTime()
    {
        CM_Music.instance?.OnPlay_Freeze();
        m_CoolTime_Panel.SetActive(true);
        m_CoolTime_Obj.SetActive(true);
        isCoolTime = true;
        coolTime = StaticData.prop_CoolTime;
    }

    private void OnClick_Reverse_Btn()
    {
        if (!IsPlaying) return;
        var board = TM_Game.instance!.boardObj?.GetComponent<TM_Board>();
        if (board is { modelList.Count: > 0 }) CM_Music.instance?.OnPlay_Return();
        board?.OnAllModelReturnBox();
    }

    public void OnClick_Pause_Btn()
    {
        GameManager.instance!.gameState = GameState.Pause;
        UIManager.OpenUI(UIID.UI_Pause, UIID.UI_None);
        UIManager.OpenUI(UIID.UI_Top, UIID.UI_None);
    }

    /// <summary>The back key pauses a level in play, as the pause button does.</summary>
    public override bool OnBack()
    {
        if (!IsPlaying) return false;
        OnClick_Pause_Btn();
        return true;
    }

    public void OnClick_Next_Btn()
    {
        UserData.AddPower(StaticData.passLevelAddPower);
        UserData.SetRecentLevel(UserData.GetRecentLevel() + 1);
        curLevelTime = 0;
        m_LevelTime_Text.text = UI_Config.GetTimeText_Minute(0);
        Init();
    }

    public void OnGame_Win()
    {
        StopRotate();
        UIManager.CloseUI(Node);
    }

    public void OnGame_Fail() => StopRotate();

    public void OnGame_Relive() => StopRotate();

    public void OnRelive() => StartCoroutine(IOnRelive());

    private IEnumerator IOnRelive()
    {
        StopRotate();
        var template = TM_Game.instance!.m_SubAddLevelTimeAnim_Prefab;
        if (template is not null)
        {
            var icon = template.Instantiate(Node);
            icon.GetComponent<AddItem_Anim>()?.OnAnimInit(UiSpace.Position(Node), UiSpace.Position(m_LevelTime_Text.Node), Node, -1, 0, null, 0);
        }
        yield return new WaitForSeconds(0.5f);
        if (curLevelTime < 0) curLevelTime = 0;
        curLevelTime += StaticData.reliveAddGameTime;
        GameManager.instance!.gameState = GameState.Playing;
        TM_Game.instance.boardObj?.GetComponent<TM_Board>()?.OnAllModelReturnBox();
    }

    public void OnGame_Restart()
    {
        StopRotate();
        TM_Game.instance?.OnLeaveLevel();
        UIManager.CloseUIByID(UIID.UI_Top);
        var template = TM_Game.instance!.m_SubPowerAnim_Prefab;
        var top = UIManager.Instance.Uis[(int)UIID.UI_Top]?.GetComponent<UI_Top>()?.m_Power_Obj;
        var main = UIManager.Instance.Uis[(int)UIID.UI_Main]?.FindDeep("m_StartGame_Btn_Obj");
        if (template is not null && top is not null && main is not null)
        {
            var icon = template.Instantiate(Node);
            icon.GetComponent<AddItem_Anim>()?.OnAnimInit(UiSpace.Position(top), UiSpace.Position(main), Node, -1, 0, null, 0);
        }
        UIManager.CloseUI(Node);
        UIManager.OpenUI(UIID.UI_Play, UIID.UI_None);
    }
}
