using System.Numerics;
using CabinetMatch.Platform.Input;
using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Physics;
using CabinetMatch.Platform.Rendering;
using CabinetMatch.Platform.Scene;

namespace CabinetMatch;

/// <summary>
/// The keyboard on the play screen: Left/Right or A/D and the wheel turn the cabinet by one shelf face; P and
/// Space pause and resume; F, R and H press the freeze, return and hint buttons; Tab and the arrows move a highlight over the goods that can be picked and Enter
/// or Space picks the highlighted one. The highlight walks the goods in reading order: shelf rows from the top, each
/// row left to right across every face in view. Left and Right keep to the highlighted item's row and turn the
/// cabinet by one face at the row's end; Up and Down go to the nearest item of the next row. Moves pressed while the
/// cabinet turns wait until it has settled, so they are measured where the goods come to rest. A pause keeps the
/// highlight for the return; a press of the pointer puts it away.
/// </summary>
public sealed class PlayKeys : Component
{
    /// <summary>The highlight mark over the chosen goods item (set by the play screen's template).</summary>
    public Node? m_Focus_Obj;

    /// <summary>Two shelves whose heights differ by less than this (world units) make one row.</summary>
    private const float RowTolerance = 0.05f;
    /// <summary>Moves pressed during a turn wait, at most this many.</summary>
    private const int MaxWaiting = 4;

    private readonly List<TM_Model> _candidates = new();
    private readonly List<Vector2> _points = new();
    private readonly List<float> _rows = new();
    private readonly KeyCode[] _waiting = new KeyCode[MaxWaiting];
    private int _waitingCount;
    private bool _waitingShift;
    private TM_Model? _focus;
    private Vector2 _focusAt;
    private float _focusRow;
    // Whether last frame's keys reached the goods: the Enter that closes a panel over the level (the pause
    // panel's Continue) must not pick the highlighted item on the same frame.
    private bool _live;

    /// <summary>The goods item the keyboard highlight is on, or null when it is put away.</summary>
    public TM_Model? Focus => _focus;

    protected override void Start() => m_Focus_Obj?.SetActive(false);

    // A level opened afresh starts without a highlight.
    protected override void OnEnable() => Hide();

    protected override void Update()
    {
        var play = UI_Play.instance;
        var wasLive = _live;
        _live = false;
        if (play is null || play.Node != Node) return;
        // An ad card over the level takes the keys itself.
        if (Platform.Ads.AdNetwork.Showing is not null) return;
        var state = GameManager.instance?.gameState;
        if (state == GameState.Pause)
        {
            // Kept for the return: the first key after the pause goes on from the same item.
            Suspend();
            if ((Input.GetKeyDown(KeyCode.P) || Input.GetKeyDown(KeyCode.Space)) && UI_Pause.instance is { } pause && pause.Node.ActiveInHierarchy)
            {
                pause.OnBack();
                // This key was the panel's; the next one is the level's.
                _live = true;
            }
            return;
        }
        if (state != GameState.Playing || !PanelPress.IsTopmost(Node))
        {
            Hide();
            return;
        }
        _live = true;
        if (Input.GetMouseButtonDown(0)) Hide();

        var box = TM_GameTra.instance!.m_Box_Tra;
        if (Input.GetKeyDown(KeyCode.P))
        {
            play.OnClick_Pause_Btn();
            return;
        }
        // The prop keys press the buttons themselves, so stock, cool-down and buy offer hold as for a click.
        var prop = Input.GetKeyDown(KeyCode.H) ? PropType.Hint
            : Input.GetKeyDown(KeyCode.F) ? PropType.CoolTime
            : Input.GetKeyDown(KeyCode.R) ? PropType.Reverse
            : PropType.None;
        if (prop != PropType.None)
        {
            if (wasLive) play.PropButton(prop)?.OnClick_Prop_Btn();
            return;
        }
        if (Input.GetKeyDown(KeyCode.Space) || Input.GetKeyDown(KeyCode.Enter))
        {
            if (!wasLive) return;
            if (_focus is not null) PickFocus(play);
            else if (Input.GetKeyDown(KeyCode.Space)) play.OnClick_Pause_Btn();
            return;
        }
        var shift = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
        Wait(KeyCode.Tab, shift);
        Wait(KeyCode.UpArrow, shift);
        Wait(KeyCode.DownArrow, shift);
        // Without a highlight Left and Right only turn, at once: a press during a turn goes one face further.
        if (_focus is null && _waitingCount == 0)
        {
            if (Input.GetKeyDown(KeyCode.LeftArrow)) play.turner.TurnFaces(box, -1);
            if (Input.GetKeyDown(KeyCode.RightArrow)) play.turner.TurnFaces(box, 1);
        }
        else
        {
            Wait(KeyCode.LeftArrow, shift);
            Wait(KeyCode.RightArrow, shift);
        }
        if (Input.GetKeyDown(KeyCode.A)) play.turner.TurnFaces(box, -1);
        if (Input.GetKeyDown(KeyCode.D)) play.turner.TurnFaces(box, 1);
        var wheel = Input.mouseScrollDelta.Y;
        if (wheel != 0f) play.turner.TurnFaces(box, wheel > 0 ? 1 : -1);
        // One waiting move per frame, once the cabinet stands on a face.
        if (_waitingCount > 0 && !Turning()) Run(play, box);

        Follow();
    }

    /// <summary>True while the cabinet is dragged or eases onto a face.</summary>
    private static bool Turning() => UI_Play.instance is { } play && (play.isRotate || play.turner.IsEasing || play.turner.Pending != 0f);

    /// <summary>Queues a highlight key pressed this frame (it runs at once when the cabinet stands still).</summary>
    private void Wait(KeyCode key, bool shift)
    {
        if (!Input.GetKeyDown(key) || _waitingCount >= MaxWaiting) return;
        _waiting[_waitingCount++] = key;
        _waitingShift = shift;
    }

    private void Run(UI_Play play, Node box)
    {
        var key = _waiting[0];
        _waitingCount--;
        for (var i = 0; i < _waitingCount; i++) _waiting[i] = _waiting[i + 1];
        switch (key)
        {
            case KeyCode.Tab: MoveByTab(_waitingShift ? -1 : 1); break;
            case KeyCode.UpArrow: MoveByRow(1); break;
            case KeyCode.DownArrow: MoveByRow(-1); break;
            case KeyCode.LeftArrow:
                if (!(_focus is not null && MoveInRow(-1))) play.turner.TurnFaces(box, -1);
                break;
            case KeyCode.RightArrow:
                if (!(_focus is not null && MoveInRow(1))) play.turner.TurnFaces(box, 1);
                break;
        }
    }

    private void PickFocus(UI_Play play)
    {
        var board = TM_Game.instance?.boardObj?.GetComponent<TM_Board>();
        if (_focus is null || board is null || !board.IsAddModel() || !_focus.IsPickable) return;
        var at = _focusAt;
        var row = _focusRow;
        play.Pick(board, _focus);
        // The highlight moves on to what is nearest where the picked item stood, in its row first.
        _focus = null;
        Gather();
        SetFocus(Nearest(at, row));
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

    /// <summary>Left (-1) or right (1) within the highlighted item's row; false at the row's end.</summary>
    private bool MoveInRow(int side)
    {
        Gather();
        var best = -1;
        var bestGap = float.PositiveInfinity;
        for (var i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i] == _focus || MathF.Abs(_rows[i] - _focusRow) > RowTolerance) continue;
            var gap = (_points[i].X - _focusAt.X) * side;
            if (gap < 1f || gap >= bestGap) continue;
            bestGap = gap;
            best = i;
        }
        if (best < 0) return false;
        SetFocus(best);
        return true;
    }

    /// <summary>Up (1) or down (-1) to the next row that holds goods, onto its item nearest across; the first item without a highlight.</summary>
    private void MoveByRow(int up)
    {
        Gather();
        if (_focus is null)
        {
            SetFocus(_candidates.Count > 0 ? 0 : -1);
            return;
        }
        // The next row: the nearest shelf height beyond the highlighted one.
        var row = float.NaN;
        for (var i = 0; i < _candidates.Count; i++)
        {
            var rise = (_rows[i] - _focusRow) * up;
            if (rise <= RowTolerance) continue;
            if (float.IsNaN(row) || rise < (row - _focusRow) * up) row = _rows[i];
        }
        if (float.IsNaN(row)) return;
        var best = -1;
        var bestGap = float.PositiveInfinity;
        for (var i = 0; i < _candidates.Count; i++)
        {
            if (MathF.Abs(_rows[i] - row) > RowTolerance) continue;
            var gap = MathF.Abs(_points[i].X - _focusAt.X);
            if (gap >= bestGap) continue;
            bestGap = gap;
            best = i;
        }
        SetFocus(best);
    }

    /// <summary>Index of the candidate nearest a point, preferring the same row.</summary>
    private int Nearest(Vector2 from, float row)
    {
        var best = -1;
        var bestScore = float.PositiveInfinity;
        for (var i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i] == _focus) continue;
            var score = (_points[i] - from).Length() + (MathF.Abs(_rows[i] - row) > RowTolerance ? 10000f : 0f);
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
        if (_focus is not null)
        {
            _focusAt = _points[index];
            _focusRow = _rows[index];
        }
        Follow();
    }

    private void Hide()
    {
        _focus = null;
        _waitingCount = 0;
        Suspend();
    }

    /// <summary>Takes the mark off the screen but keeps the highlighted item.</summary>
    private void Suspend()
    {
        _waitingCount = 0;
        if (m_Focus_Obj is { ActiveSelf: true }) m_Focus_Obj.SetActive(false);
    }

    /// <summary>Keeps the mark on the item while the cabinet turns; lets it go when the item can no longer be picked.</summary>
    private void Follow()
    {
        // Destroyed goods belong to a level that was left.
        if (_focus is { IsDestroyed: true })
        {
            Hide();
            return;
        }
        if (_focus is null || !_focus.IsPickable || !ScreenPoint(_focus, out var at))
        {
            if (_focus is not null && _focus.IsPickable && Turning())
            {
                // Passing behind a post or round the side while the cabinet turns: the item keeps the highlight
                // and shows it again where it comes to rest.
                if (m_Focus_Obj is { ActiveSelf: true }) m_Focus_Obj.SetActive(false);
                return;
            }
            if (_focus is not null)
            {
                var from = _focusAt;
                _focus = null;
                Gather();
                var next = Nearest(from, _focusRow);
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

    /// <summary>
    /// The pickable front goods a click would pick, in reading order: shelf rows from the top (a row is a shelf
    /// height, so a side face's goods belong to the row of the front face's beside them), then left to right.
    /// </summary>
    private void Gather()
    {
        _candidates.Clear();
        _points.Clear();
        _rows.Clear();
        var game = TM_Game.instance;
        if (game is null) return;
        foreach (var shelf in game.boxList)
        {
            var box = shelf.GetComponent<TM_Box>();
            if (box is null) continue;
            var row = shelf.Position.Y;
            for (var i = 0; i < box.modelList.Count && i < 3; i++)
            {
                var model = box.modelList[i]?.GetComponent<TM_Model>();
                if (model is null || !model.IsPickable || !ScreenPoint(model, out var at)) continue;
                var k = 0;
                while (k < _points.Count && Before(_rows[k], _points[k], row, at)) k++;
                _candidates.Insert(k, model);
                _points.Insert(k, at);
                _rows.Insert(k, row);
            }
        }
    }

    private static bool Before(float rowA, Vector2 a, float rowB, Vector2 b) =>
        rowA > rowB + RowTolerance || (MathF.Abs(rowA - rowB) <= RowTolerance && a.X < b.X);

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
