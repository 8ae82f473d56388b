using System.Collections;
using System.Numerics;
using CabinetMatch.Platform.Physics;
using CabinetMatch.Platform.Rendering;
using CabinetMatch.Platform.Scene;
using CabinetMatch.Platform.Timing;
using CabinetMatch.Platform.Tweening;

namespace CabinetMatch;

/// <summary>
/// One goods item: its state, its place on a shelf, its look (normal, dimmed, spinning in the bar) and its
/// three motions: placement on a shelf, the flight to a bar slot, and the flight to the merge point.
/// </summary>
public sealed class TM_Model : Component
{
    public int modelID;
    public bool isLocked;
    public ModelState modelState = ModelState.Normal;
    public MeshRenderer[] meshs = [];
    public Node? parentTra;
    public Node? posTra;
    public int posID;
    public int outlineRandom;
    public Node[] SkinModelObjs = [];
    public float scale = 1f;
    public Vector3 rotate;
    public Vector3 offset;
    public Color disableColor = new(0, 0, 0, 0);
    public Vector3 axis = Vector3.UnitY;
    public Vector3 startPos;
    public bool isMoveAnim;

    /// <summary>
    /// Normal colour of a single-part item, read in Awake; items with more parts keep theirs in
    /// TM_Model_Color.
    /// </summary>
    private Color startColor;
    /// <summary>
    /// The resting size that placement and shaking go back to; zero means it has not been measured
    /// yet.
    /// </summary>
    private Vector3 startScale;
    private BoxCollider[] colliders = [];
    private readonly List<MeshRenderer> _renderers = new();

    protected override void Awake()
    {
        UpdateIdle = modelState != ModelState.OnBoard;
        var body = Node.GetComponent<Rigidbody>();
        if (body is not null) body.isKinematic = true;
        if (SkinModelObjs.Length == 1)
        {
            var r = SkinModelObjs[0].GetComponent<MeshRenderer>();
            if (r?.material is { } mat) startColor = mat.GetColor("_Color");
        }
        else
        {
            foreach (var part in SkinModelObjs) part.GetComponent<TM_Model_Color>()?.Init();
        }
        colliders = Node.GetComponentsInChildren<BoxCollider>(true).ToArray();
    }

    public void Init(int modelID, int posID, Vector3 localPos, Node posTra, Node parent)
    {
        isMoveAnim = false;
        this.modelID = modelID;
        SetModelState(ModelState.Normal);
        SetPosData(posID, localPos, posTra, parent, 0, null);
        var x = Node.LocalScale.X;
        Node.LocalScale = new Vector3(x * scale, x * scale, x * scale);
        startScale = Node.LocalScale;
        meshs = Node.GetComponentsInChildren<MeshRenderer>(true).ToArray();
        FaceWith(parent);
    }

    /// <summary>
    /// Tells the renderers which way the item faces, so that one on a shelf turned away round the cabinet draws its
    /// coarse mesh: its shelf's front, or nothing off the shelves (the bar and a flight face the camera).
    /// </summary>
    private void FaceWith(Node? shelf)
    {
        foreach (var r in meshs)
        {
            r.facingFrame = shelf;
            r.facingAxis = shelf is null ? Vector3.Zero : TM_Box.Front;
        }
    }

    public void SetPosData(int posID, Vector3 localPos, Node posTra, Node parent, int type, Action? callBack)
    {
        Node.SetParent(posTra, worldPositionStays: true);
        parentTra = parent;
        FaceWith(parent);
        this.posID = posID;
        startPos = localPos;
        if (startScale.LengthSquared() < 1e-10f) startScale = Node.LocalScale;
        else Node.LocalScale = startScale;
        Node.LocalEulerAngles = rotate;
        var target = startPos + offset;
        if (type == 0)
        {
            Node.LocalPosition = target;
            return;
        }
        Node.KillTweens();
        var tween = Node.TweenLocalMove(target, StaticData.moveAnimTime);
        tween.OnComplete(() =>
        {
            isMoveAnim = false;
            callBack?.Invoke();
        });
    }

    public void SetModelState(ModelState state)
    {
        modelState = state;
        // Only the bar's swing needs a frame's work; the item sleeps on its shelf (it is entered only this way).
        if (state == ModelState.OnBoard) UpdateIdle = false;
        if (state is not (ModelState.Normal or ModelState.OnBoard)) return;
        var cast = state == ModelState.Normal;
        _renderers.Clear();
        Node.GetComponentsInChildren(_renderers, true);
        // In the bar nothing casts, so receiving would only catch the cabinet's shadow in a band across the tray.
        foreach (var r in _renderers)
        {
            r.castShadows = cast;
            r.receiveShadows = cast;
        }
    }

    public void OnEnableModel()
    {
        // Sets the field directly, as locking does, because a shelf item's shadow flags do not
        // change between these two states.
        modelState = ModelState.Normal;
        foreach (var c in colliders) c.enabled = true;
        OnableColor();
    }

    public void OnDisableModel()
    {
        modelState = ModelState.Locked;
        // The colliders go off along with the state, and OnEnableModel must turn both back.
        foreach (var c in colliders) c.enabled = false;
        OndisableColor();
    }

    /// <summary>
    /// How far a locked item's colours move towards their own grey, beside the darker tint: a back-layer item
    /// reads as the same kind in the shade, not as another flavour.
    /// </summary>
    public const float DisableDesaturate = 0.45f;

    public void OnableColor()
    {
        if (SkinModelObjs.Length == 1) SetPartColor(SkinModelObjs[0], startColor, 0f);
        else foreach (var part in SkinModelObjs) part.GetComponent<TM_Model_Color>()?.OnableColor();
    }

    public void OndisableColor()
    {
        if (SkinModelObjs.Length == 1) SetPartColor(SkinModelObjs[0], disableColor, DisableDesaturate);
        else foreach (var part in SkinModelObjs) part.GetComponent<TM_Model_Color>()?.OndisableColor();
    }

    internal static void SetPartColor(Node part, Color color, float desaturate)
    {
        // A part without a renderer or material is skipped.
        if (part.GetComponent<MeshRenderer>()?.material is not { } mat) return;
        mat.SetColor("_Color", color);
        mat.SetFloat(Material.DesaturateProperty, desaturate);
    }

    public void OnMoveLocalPos(Node posTra, Vector3 localPos, Action<int>? callBack)
    {
        isMoveAnim = true;
        Node.KillTweens();
        Node.SetParent(posTra, worldPositionStays: true);
        FaceWith(null);
        var target = localPos + offset;
        var duration = MathF.Min(Vector3.Distance(Node.LocalPosition, target) / StaticData.modelMoveSpeed, 0.5f);
        Node.TweenLocalMove(target, duration).OnComplete(() =>
        {
            isMoveAnim = false;
            callBack?.Invoke(modelID);
        });
    }

    public void OnModel_Compound(Node posTra, Vector3 pos)
    {
        modelState = ModelState.Compound;
        isMoveAnim = true;
        Node.KillTweens();
        FaceWith(null);
        Node.SetParent(posTra, worldPositionStays: true);
        var duration = MathF.Min(Vector3.Distance(Node.Position, pos) / StaticData.modelMoveSpeed, 0.5f);
        Node.TweenMove(pos, duration).OnComplete(() =>
        {
            isMoveAnim = false;
            OnCreateStar();
            TM_Game.instance?.IsGameWin();
            OnDeathModel();
        });
    }

    private void OnCreateStar()
    {
        var game = TM_Game.instance;
        var play = UI_Play.instance;
        var camera = Camera.main;
        if (game?.m_AddStarAnim_Prefab_1 is null || play is null || camera is null) return;
        var screen = camera.WorldToScreenPoint(Node.Position);
        // Goes from the 3D scene through screen pixels to overlay coordinates, where the star icon
        // lives.
        var startPos = UiSpace.FromScreen(new Vector2(screen.X, screen.Y));
        var icon = game.m_AddStarAnim_Prefab_1.Instantiate(play.Node);
        icon.GetComponent<AddStar_Anim>()?.OnAnimInit(startPos, UiSpace.Position(play.m_Star_Obj), play.Node, 1, play.OnInitStarCallback);
    }

    private void OnDeathModel()
    {
        var game = TM_Game.instance;
        if (game?.m_ModelCompoundEffect_Prefab is { } effect && TM_GameTra.instance is { } tra)
        {
            // Pooled, so a merge reuses a burst that has played instead of building one.
            var pool = ObjPool.instance;
            pool?.OnAddPool(effect);
            var fx = pool?.GetPoolObj(effect, tra.m_Effect_Tra, false) ?? effect.Instantiate(tra.m_Effect_Tra);
            PlaceEffect(fx, Node.Position);
        }
        Node.Destroy();
    }

    /// <summary>Share of the way from the camera at which the merge effect is drawn (scaled to look the same size).</summary>
    private const float EffectNearness = 0.6f;

    /// <summary>
    /// Puts the merge effect on the line from the camera to the merge point, nearer the camera and scaled to look the
    /// same, so the shelf and the tray in front of the point never cut its ring.
    /// </summary>
    private static void PlaceEffect(Node fx, Vector3 at)
    {
        if (Camera.main is not { } camera)
        {
            fx.Position = at;
            return;
        }
        var eye = camera.Node.Position;
        fx.Position = eye + (at - eye) * EffectNearness;
        fx.LocalScale = new Vector3(EffectNearness);
    }

    /// <summary>True when a tap may send this item to the bar: on a shelf's front layer and at rest there.</summary>
    public bool IsPickable => modelState == ModelState.Normal && !isMoveAnim;

    public void OnReturnBox()
    {
        // An item already merging is about to be destroyed and must not go back on a shelf.
        if (modelState == ModelState.Compound) return;
        SetModelState(ModelState.Normal);
        // Not pickable until it has landed: a tap in flight would clear the entry of its old place.
        isMoveAnim = true;
        // parentTra and posID still name the place it held before it flew to the bar.
        parentTra?.GetComponent<TM_Box>()?.OnModelList_Add(posID, Node);
    }

    /// <summary>
    /// Largest turn (degrees either way) of an item rocking in the bar: it turns only through the half that shows its
    /// face, so a donut never shows its plain back and a banana never stands edge-on as a sliver.
    /// </summary>
    public const float BarSwingDegrees = 40f;

    // Peak turning speed in the bar, degrees a second (times StaticData.modelSpeed), as fast as the old full spin.
    private const float BarTurnSpeed = 200f;

    private float _barPhase;
    private bool _inBar;

    /// <summary>The turn about <see cref="axis"/> of an item rocking in the bar, degrees from facing the camera.</summary>
    public float BarTurn => _inBar ? BarSwingDegrees * MathF.Sin(_barPhase) : 0f;

    protected override void Update()
    {
        if (modelState != ModelState.OnBoard)
        {
            _inBar = false;
            UpdateIdle = true;
            return;
        }
        if (!_inBar)
        {
            _inBar = true;
            _barPhase = 0f;
        }
        _barPhase = (_barPhase + StaticData.modelSpeed * BarTurnSpeed / BarSwingDegrees * Time.deltaTime) % (2f * MathF.PI);
        var target = MathUtil.FromEulerDegrees(rotate) * Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), BarTurn * MathUtil.Deg2Rad);
        // Eases in from the turn it had on its shelf, then follows the swing.
        Node.LocalRotation = Quaternion.Slerp(Node.LocalRotation, target, MathF.Min(1f, Time.deltaTime * 12f));
    }

    public void OnShake() => StartCoroutine(IOnShake());

    private IEnumerator IOnShake()
    {
        // All sizes derive from startScale, not the current size, so repeated shakes do not add
        // up. The waits are shorter than the tweens, so each step starts before the last has run
        // its time.
        Node.TweenScale(startScale * 0.8f, 0.08f);
        yield return new WaitForSeconds(0.03f);
        Node.TweenScale(startScale * 1.15f, 0.08f);
        yield return new WaitForSeconds(0.03f);
        Node.TweenScale(startScale * 0.75f, 0.08f);
        yield return new WaitForSeconds(0.05f);
        Node.TweenScale(startScale, 0.1f);
        yield return new WaitForSeconds(0.06f);
    }
}
