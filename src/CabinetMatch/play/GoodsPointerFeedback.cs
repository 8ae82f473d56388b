using System.Numerics;
using CabinetMatch.Platform.Input;
using CabinetMatch.Platform.Rendering;
using CabinetMatch.Platform.Scene;
using CabinetMatch.Platform.Timing;

namespace CabinetMatch;

/// <summary>
/// The goods item under the pointer answers the hand: a pickable one glows with a soft outline, and a press
/// squeezes it a little until the release. It asks the play screen's picking which item a tap would take, so a
/// locked or covered item, or one the pointer only passes while turning the cabinet, shows nothing.
/// </summary>
public sealed class GoodsPointerFeedback : Component
{
    public const float OutlineWidth = 0.045f;
    public const float PressScale = 0.9f;
    private const float GlowSeconds = 0.12f;
    private const float PressSeconds = 0.06f;
    private const float LookSeconds = 0.2f;
    public static readonly Color Glow = Color.FromBytes(255, 196, 48);

    private TM_Model? _looked;
    private Vector2 _lookPointer = new(float.NaN);
    private Quaternion _lookTurn;
    private float _lookAge = float.PositiveInfinity;
    private TM_Model? _hovered;
    private float _glow;
    private TM_Model? _pressed;
    private Vector3 _pressedScale;
    private float _press;

    /// <summary>The item that glows now, if any.</summary>
    public TM_Model? Hovered => _hovered;

    protected override void Update()
    {
        var play = UI_Play.instance;
        if (play is null || GameManager.instance?.gameState != GameState.Playing)
        {
            Clear();
            return;
        }

        var target = Look(play);

        if (Input.GetMouseButtonDown(0) && target is not null) BeginPress(target);
        if (_pressed is not null && (!Input.GetMouseButton(0) || Input.GetMouseButtonUp(0) || target != _pressed)) EndPress();

        if (target != _hovered)
        {
            SetOutline(_hovered, 0f);
            _hovered = target;
            _glow = 0f;
        }
        if (_hovered is not null && _glow < 1f)
        {
            _glow = MathF.Min(1f, _glow + Time.unscaledDeltaTime / GlowSeconds);
            SetOutline(_hovered, OutlineWidth * Ease(_glow));
        }

        if (_pressed is not null && _press < 1f)
        {
            _press = MathF.Min(1f, _press + Time.unscaledDeltaTime / PressSeconds);
            _pressed.Node.LocalScale = _pressedScale * (1f + (PressScale - 1f) * Ease(_press));
        }
    }

    protected override void OnDisable() => Clear();

    /// <summary>
    /// What a tap would take now. The ray through the goods is costly on a full cabinet, so a still pointer over a
    /// still cabinet asks again only a few times a second (or at once on a press); the answer is checked each frame.
    /// </summary>
    private TM_Model? Look(UI_Play play)
    {
        var barFull = TM_Game.instance?.boardObj?.GetComponent<TM_Board>() is { } board && !board.IsAddModel();
        if (barFull || play.isRotate)
        {
            _lookAge = float.PositiveInfinity;
            return _looked = null;
        }
        var pointer = Input.mousePosition;
        var turn = TM_GameTra.instance?.m_Box_Tra.LocalRotation ?? Quaternion.Identity;
        _lookAge += Time.unscaledDeltaTime;
        if (pointer != _lookPointer || turn != _lookTurn || _lookAge >= LookSeconds || Input.GetMouseButtonDown(0) || Input.GetMouseButtonUp(0))
        {
            _lookPointer = pointer;
            _lookTurn = turn;
            _lookAge = 0f;
            _looked = PointerOnOverlay(play) ? null : play.GetPickableModel(pointer);
        }
        if (_looked is { } m && (m.Node.IsDestroyed || !m.IsPickable)) _looked = null;
        return _looked;
    }

    // While a button or panel is under the pointer the cabinet behind it is not being pointed at.
    private static bool PointerOnOverlay(UI_Play play) => play.GetClickUIObject() is not null;

    private void BeginPress(TM_Model model)
    {
        EndPress();
        _pressed = model;
        _pressedScale = model.Node.LocalScale;
        _press = 0f;
    }

    // The scale snaps back at once: a picked item leaves for the bar in this very frame at its own size.
    private void EndPress()
    {
        if (_pressed is { } m && !m.Node.IsDestroyed) m.Node.LocalScale = _pressedScale;
        _pressed = null;
    }

    private void Clear()
    {
        EndPress();
        SetOutline(_hovered, 0f);
        _hovered = null;
    }

    private static void SetOutline(TM_Model? model, float width)
    {
        if (model is null || model.Node.IsDestroyed) return;
        // The hint's mark stays when the pointer moves on.
        if (width <= 0f && UI_Play.instance?.hint is { } hint && hint.IsMarked(model)) width = GoodsHint.OutlineWidth;
        foreach (var r in model.meshs)
        {
            if (r.material is not { } mat) continue;
            mat.SetFloat(Material.OutlineProperty, width);
            if (width > 0f) mat.SetColor(Material.OutlineColorProperty, Glow);
        }
    }

    private static float Ease(float t) => 1f - (1f - t) * (1f - t);
}
