using System.Numerics;
using CabinetMatch.Platform.Input;
using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Physics;
using CabinetMatch.Platform.Rendering;
using CabinetMatch.Platform.Scene;

namespace CabinetMatch;

/// <summary>
/// The keyboard on the play screen: Left/Right or A/D and the wheel turn the cabinet by one shelf face; P and
/// Space pause and resume; H uses the hint; Tab and the arrows move a highlight over the goods that can be picked and Enter
/// or Space picks the highlighted one. A press of the pointer puts the highlight away.
/// </summary>
public sealed class PlayKeys : Component
{
    /// <summary>The highlight mark over the chosen goods item (set by the play screen's template).</summary>
    public Node? m_Focus_Obj;

    private readonly List<TM_Model> _candidates = new();
    private readonly List<Vector2> _points = new();
    private TM_Model? _focus;
    private Vector2 _focusAt;

    /// <summary>The goods item the keyboard highlight is on, or null when it is put away.</summary>
    public TM_Model? Focus => _focus;

    protected override void Start() => m_Focus_Obj?.SetActive(false);

    protected override void Update()
    {
        var play = UI_Play.instance;
        if (play is null || play.Node != Node) return;
        // An ad card over the level takes the keys itself.
        if (Platform.Ads.AdNetwork.Showing is not null) return;
        var state = GameManager.instance?.gameState;
        if (state == GameState.Pause)
        {
            Hide();
            if ((Input.GetKeyDown(KeyCode.P) || Input.GetKeyDown(KeyCode.Space)) && UI_Pause.instance is { } pause && pause.Node.ActiveInHierarchy)
                pause.OnBack();
            return;
        }
        if (state != GameState.Playing || !PanelPress.IsTopmost(Node))
        {
            Hide();
            return;
        }
        if (Input.GetMouseButtonDown(0)) Hide();

        var box = TM_GameTra.instance!.m_Box_Tra;
        if (Input.GetKeyDown(KeyCode.P))
        {
            play.OnClick_Pause_Btn();
            return;
        }
        // H presses the hint button itself, so its stock, cool-down and buy offer hold as for a click.
        if (Input.GetKeyDown(KeyCode.H))
        {
            play.PropButton(PropType.Hint)?.OnClick_Prop_Btn();
            return;
        }
        if (Input.GetKeyDown(KeyCode.Space) || Input.GetKeyDown(KeyCode.Enter))
        {
            if (_focus is not null) PickFocus(play);
            else if (Input.GetKeyDown(KeyCode.Space)) play.OnClick_Pause_Btn();
            return;
        }
        if (Input.GetKeyDown(KeyCode.Tab)) MoveByTab(Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift) ? -1 : 1);
        if (Input.GetKeyDown(KeyCode.UpArrow)) MoveFocus(new Vector2(0, 1));
        if (Input.GetKeyDown(KeyCode.DownArrow)) MoveFocus(new Vector2(0, -1));
        if (Input.GetKeyDown(KeyCode.LeftArrow) && !(_focus is not null && MoveFocus(new Vector2(-1, 0)))) play.turner.TurnFaces(box, -1);
        if (Input.GetKeyDown(KeyCode.RightArrow) && !(_focus is not null && MoveFocus(new Vector2(1, 0)))) play.turner.TurnFaces(box, 1);
        if (Input.GetKeyDown(KeyCode.A)) play.turner.TurnFaces(box, -1);
        if (Input.GetKeyDown(KeyCode.D)) play.turner.TurnFaces(box, 1);
        var wheel = Input.mouseScrollDelta.Y;
        if (wheel != 0f) play.turner.TurnFaces(box, wheel > 0 ? 1 : -1);

        Follow();
    }

    private void PickFocus(UI_Play play)
    {
        var board = TM_Game.instance?.boardObj?.GetComponent<TM_Board>();
        if (_focus is null || board is null || !board.IsAddModel() || !_focus.IsPickable) return;
        var at = _focusAt;
        play.Pick(board, _focus);
        // The highlight moves on to what is nearest where the picked item stood.
        _focus = null;
        Gather();
        SetFocus(Nearest(at, Vector2.Zero));
    }

    private void MoveByTab(int step)
    {
        Gather();
        if (_candidates.Count == 0)
        {
            SetFocus(-1);
            return;
        }
        var index = _focus is null ? -1 : _candidates.IndexOf(_focus);
        index = index < 0 ? (step > 0 ? 0 : _candidates.Count - 1) : (index + step + _candidates.Count) % _candidates.Count;
        SetFocus(index);
    }

    /// <summary>Moves the highlight to the nearest item in a direction; false when there is none there.</summary>
    private bool MoveFocus(Vector2 direction)
    {
        Gather();
        if (_focus is null)
        {
            SetFocus(_candidates.Count > 0 ? 0 : -1);
            return _focus is not null;
        }
        var next = Nearest(_focusAt, direction);
        if (next < 0) return false;
        SetFocus(next);
        return true;
    }

    /// <summary>Index of the candidate nearest a point, only those lying in the direction when it is not zero.</summary>
    private int Nearest(Vector2 from, Vector2 direction)
    {
        var best = -1;
        var bestScore = float.PositiveInfinity;
        for (var i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i] == _focus) continue;
            var d = _points[i] - from;
            var length = d.Length();
            if (direction != Vector2.Zero && (length < 1f || Vector2.Dot(d / length, direction) < 0.5f)) continue;
            // Straight ahead is preferred to far to the side.
            var score = direction == Vector2.Zero ? length : length * (2f - Vector2.Dot(d / length, direction));
            if (score < bestScore)
            {
                bestScore = score;
                best = i;
            }
        }
        return best;
    }

    private void SetFocus(int index)
    {
        _focus = index >= 0 ? _candidates[index] : null;
        if (_focus is not null) _focusAt = _points[index];
        Follow();
    }

    private void Hide()
    {
        _focus = null;
        if (m_Focus_Obj is { ActiveSelf: true }) m_Focus_Obj.SetActive(false);
    }

    /// <summary>Keeps the mark on the item while the cabinet turns; lets it go when the item can no longer be picked.</summary>
    private void Follow()
    {
        if (_focus is null || _focus.IsDestroyed || !_focus.IsPickable || !ScreenPoint(_focus, out var at))
        {
            if (_focus is not null)
            {
                var from = _focusAt;
                _focus = null;
                Gather();
                var next = Nearest(from, Vector2.Zero);
                if (next >= 0)
                {
                    SetFocus(next);
                    return;
                }
            }
            Hide();
            return;
        }
        _focusAt = at;
        if (m_Focus_Obj is null) return;
        if (!m_Focus_Obj.ActiveSelf) m_Focus_Obj.SetActive(true);
        UiSpace.SetPosition(m_Focus_Obj, UiSpace.FromScreen(at));
    }

    /// <summary>The pickable front goods a click would pick, in reading order (rows from the top, left to right).</summary>
    private void Gather()
    {
        _candidates.Clear();
        _points.Clear();
        var game = TM_Game.instance;
        if (game is null) return;
        foreach (var shelf in game.boxList)
        {
            var box = shelf.GetComponent<TM_Box>();
            if (box is null) continue;
            for (var i = 0; i < box.modelList.Count && i < 3; i++)
            {
                var model = box.modelList[i]?.GetComponent<TM_Model>();
                if (model is null || !model.IsPickable || !ScreenPoint(model, out var at)) continue;
                var k = 0;
                while (k < _points.Count && (_points[k].Y > at.Y + 20f || (MathF.Abs(_points[k].Y - at.Y) <= 20f && _points[k].X < at.X))) k++;
                _candidates.Insert(k, model);
                _points.Insert(k, at);
            }
        }
    }

    /// <summary>Where a click picks the item: its collider's middle, when a click there does pick it.</summary>
    internal static bool ScreenPoint(TM_Model model, out Vector2 at)
    {
        at = default;
        var camera = Camera.main;
        if (camera is null || !model.Node.ActiveInHierarchy) return false;
        var collider = model.Node.GetComponentInChildren<BoxCollider>();
        var centre = collider is null ? model.Node.Position : collider.Node.TransformPoint(collider.center);
        var s = camera.WorldToScreenPoint(centre);
        at = new Vector2(s.X, s.Y);
        return s.Z > 0f && UI_Play.instance?.GoodsUnder(at) == model;
    }
}
