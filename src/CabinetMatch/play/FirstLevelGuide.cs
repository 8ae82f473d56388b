using System.Numerics;
using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Scene;
using CabinetMatch.Platform.Timing;
using Color = CabinetMatch.Platform.Rendering.Color;

namespace CabinetMatch;

/// <summary>
/// Teaches the first level of a fresh profile: the how-to-play panel once before it, the pointing hand on a goods
/// item that can be picked until the first pick, then, once a needed item sits on another face, a drag of the hand
/// that turns the cabinet, until the first turn. The profile keeps what was shown, so a relaunch repeats nothing
/// (1: the pick hand was shown, 2: the turn was shown or made).
/// </summary>
public sealed class FirstLevelGuide : Component
{
    /// <summary>Off for scenes that must start straight into play (the tests switch it off unless they ask for it).</summary>
    public static bool Taught = true;

    private const int StepNone = 0;
    private const int StepPick = 1;
    private const int StepTurn = 2;
    /// <summary>A turn this far counts when the tutorial rows give no range of their own.</summary>
    private const float TurnedDegrees = 20f;
    private const float DragSeconds = 1.4f;

    public Node? m_Hand_Obj;
    public Text? m_Caption_Text;

    private readonly List<TM_Model> _front = new();
    private readonly HashSet<int> _seen = new();
    private int _step;
    private TM_Model? _target;
    private Quaternion _startTurn;
    private float _clock;
    private float _recheck;
    private bool _dragShown;
    private float _turnDegrees = TurnedDegrees;

    /// <summary>The step being taught: 1 the pick, 2 the turn, 0 nothing (what a test reads).</summary>
    public int Step => _step;

    /// <summary>True while the hand shows the drag that turns the cabinet.</summary>
    public bool DragShown => _dragShown && HandShown;

    /// <summary>The goods item the pick hand points at.</summary>
    public TM_Model? Target => _target;

    /// <summary>True while the hand is on screen.</summary>
    public bool HandShown => m_Hand_Obj is { ActiveSelf: true };

    /// <summary>Called by the play screen when a level has been built and play begins.</summary>
    public void OnLevelStarted()
    {
        _step = StepNone;
        _target = null;
        _dragShown = false;
        Hide();
        if (!Taught || UserData.GetRecentLevel() != 1) return;
        if (!UserData.IsGuideShown())
        {
            UserData.SetGuideShown();
            UI_NoviceGuide.Show(pause: true);
        }
        var done = UserData.GetHandStep();
        _step = done == 0 ? StepPick : done == 1 ? StepTurn : StepNone;
        _startTurn = TM_GameTra.instance?.m_Box_Tra.LocalRotation ?? Quaternion.Identity;
        _turnDegrees = TurnDegrees();
    }

    protected override void Update()
    {
        if (_step == StepNone) return;
        if (GameManager.instance?.gameState != GameState.Playing || !PanelPress.IsTopmost(Node) || TM_Game.instance?.boardObj?.GetComponent<TM_Board>() is not { } board)
        {
            Hide();
            return;
        }
        _clock += Time.deltaTime;
        if (_step == StepPick) TeachPick(board);
        else TeachTurn(board);
    }

    private void TeachPick(TM_Board board)
    {
        if (board.modelList.Count > 0)
        {
            _step = StepTurn;
            _startTurn = TM_GameTra.instance!.m_Box_Tra.LocalRotation;
            Hide();
            return;
        }
        if (_target is null || _target.IsDestroyed || !_target.IsPickable || !PlayKeys.ScreenPoint(_target, out _))
        {
            Gather();
            _target = TutorialTarget() ?? (_front.Count > 0 ? _front[0] : null);
        }
        if (_target is null || !PlayKeys.ScreenPoint(_target, out var at))
        {
            Hide();
            return;
        }
        // A gentle tap in place: the fingertip dips towards the item and back.
        var dip = 1f + 0.25f * MathF.Sin(_clock * 6f);
        ShowAt(UiSpace.FromScreen(at), new Vector2(50, -70) * dip, "txt_hand_pick");
        if (UserData.GetHandStep() < 1) UserData.SetHandStep(1);
    }

    private void TeachTurn(TM_Board board)
    {
        var box = TM_GameTra.instance!.m_Box_Tra;
        if (Angle(box.LocalRotation, _startTurn) > _turnDegrees)
        {
            UserData.SetHandStep(2);
            _step = StepNone;
            Hide();
            return;
        }
        _recheck -= Time.deltaTime;
        if (!_dragShown && _recheck <= 0f)
        {
            _recheck = 0.25f;
            _dragShown = NeedIsOnAnotherFace(board);
            if (_dragShown) UserData.SetHandStep(2);
        }
        if (!_dragShown)
        {
            Hide();
            return;
        }
        // The hand slides across the cabinet again and again, as a drag that turns it.
        var t = _clock % DragSeconds / DragSeconds;
        var x = 300f + 480f * Smooth(Math.Clamp(t * 1.3f, 0f, 1f));
        ShowAt(new Vector3(x, 1150f, 0f), new Vector2(50, -70), "txt_hand_turn");
    }

    /// <summary>The goods a pick row of the shipped tutorial table points at (shelf, entry), when it is on the face in view.</summary>
    private TM_Model? TutorialTarget()
    {
        var game = TM_Game.instance!;
        foreach (var row in UI_Config.newbieConfig.newbies)
        {
            if (row.type != 1 || row.boxID_01 < 0 || row.boxID_01 >= game.boxList.Count) continue;
            var box = game.boxList[row.boxID_01].GetComponent<TM_Box>();
            if (box is null || row.modelIndex_01 < 0 || row.modelIndex_01 >= box.modelList.Count) continue;
            if (box.modelList[row.modelIndex_01]?.GetComponent<TM_Model>() is { } m && _front.Contains(m)) return m;
        }
        return null;
    }

    /// <summary>How far the cabinet must turn to count: the turn row's range ("-45/45"), or <see cref="TurnedDegrees"/>.</summary>
    private static float TurnDegrees()
    {
        foreach (var row in UI_Config.newbieConfig.newbies)
        {
            if (row.type != 3 || string.IsNullOrEmpty(row.rotateRange_3)) continue;
            var parts = row.rotateRange_3.Split('/');
            var least = float.MaxValue;
            foreach (var p in parts)
            {
                if (float.TryParse(p, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var v) && v != 0f)
                    least = MathF.Min(least, MathF.Abs(v));
            }
            if (least < float.MaxValue) return least;
        }
        return TurnedDegrees;
    }

    /// <summary>
    /// True when the player has to turn: nothing on the face in view matches an item in the bar (or the face is
    /// empty), while the other faces still hold goods to pick.
    /// </summary>
    private bool NeedIsOnAnotherFace(TM_Board board)
    {
        Gather();
        if (_front.Count > 0 && board.modelList.Count == 0) return false;
        _seen.Clear();
        foreach (var m in _front) _seen.Add(m.modelID);
        foreach (var inBar in board.modelList)
        {
            if (inBar.GetComponent<TM_Model>() is { } m && _seen.Contains(m.modelID)) return false;
        }
        var game = TM_Game.instance!;
        foreach (var shelf in game.boxList)
        {
            var box = shelf.GetComponent<TM_Box>();
            if (box is null) continue;
            for (var i = 0; i < box.modelList.Count && i < 3; i++)
            {
                if (box.modelList[i]?.GetComponent<TM_Model>() is { IsPickable: true } m && !_front.Contains(m)) return true;
            }
        }
        return false;
    }

    /// <summary>
    /// The pickable goods on the face turned to the player (the shelves that face the camera most squarely), in
    /// reading order. Items on the side shelves may be clickable at a slant, but they are on another face.
    /// </summary>
    private void Gather()
    {
        _front.Clear();
        if (TM_Game.instance is not { } game || TM_GameTra.instance is not { } tra) return;
        var turn = tra.m_Box_Tra.LocalRotation;
        var best = float.MaxValue;
        foreach (var shelf in game.boxList) best = MathF.Min(best, Angle(turn * shelf.LocalRotation, Quaternion.Identity));
        foreach (var shelf in game.boxList)
        {
            var box = shelf.GetComponent<TM_Box>();
            if (box is null || Angle(turn * shelf.LocalRotation, Quaternion.Identity) > best + FaceTolerance) continue;
            for (var i = 0; i < box.modelList.Count && i < 3; i++)
            {
                if (box.modelList[i]?.GetComponent<TM_Model>() is { IsPickable: true } m && PlayKeys.ScreenPoint(m, out _)) _front.Add(m);
            }
        }
    }

    /// <summary>True when the item can be picked on the face turned to the player.</summary>
    public bool IsOnFrontFace(TM_Model model)
    {
        Gather();
        return _front.Contains(model);
    }

    /// <summary>Shelves of one face (one column of rows) share their turn; a few degrees cover rounding.</summary>
    private const float FaceTolerance = 5f;

    private void ShowAt(Vector3 point, Vector2 offset, string captionKey)
    {
        if (m_Hand_Obj is null) return;
        if (!m_Hand_Obj.ActiveSelf)
        {
            m_Hand_Obj.SetActive(true);
            m_Hand_Obj.SetAsLastSibling();
        }
        UiSpace.SetPosition(m_Hand_Obj, point + new Vector3(offset, 0f));
        if (m_Caption_Text is null) return;
        var holder = m_Caption_Text.Node.Parent!;
        if (!holder.ActiveSelf) holder.SetActive(true);
        if (m_Caption_Text.Node.Name != captionKey)
        {
            m_Caption_Text.Node.Name = captionKey;
            m_Caption_Text.text = UI_Config.ToLabelText(UI_Config.GetTxt(captionKey));
        }
    }

    private void Hide()
    {
        if (m_Hand_Obj is { ActiveSelf: true }) m_Hand_Obj.SetActive(false);
        if (m_Caption_Text?.Node.Parent is { ActiveSelf: true } holder) holder.SetActive(false);
    }

    private static float Smooth(float t) => t * t * (3f - 2f * t);

    private static float Angle(Quaternion a, Quaternion b)
    {
        var dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(a, b)));
        return 2f * MathF.Acos(dot) * 180f / MathF.PI;
    }

    /// <summary>The caption pill between the bar and the prop buttons, hidden until a step is taught.</summary>
    public static Text BuildCaption(Node root)
    {
        var pill = UiBuild.Rect(root, "GuideCaption", new Vector2(0.5f, 0f), new Vector2(0, 370), new Vector2(900, 90));
        UiBuild.Image(pill, Color.FromBytes(60, 40, 100, 215), 45f);
        var text = UiBuild.Text(pill, "Caption", "", 42, Color.white, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(860, 76));
        pill.SetActive(false);
        return text;
    }
}
