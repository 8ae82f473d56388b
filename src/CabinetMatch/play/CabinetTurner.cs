using System.Numerics;
using CabinetMatch.Platform.Scene;
using CabinetMatch.Platform.Tweening;

namespace CabinetMatch;

/// <summary>
/// Turns the cabinet in fixed steps so that it follows the hand: a drag owes exactly its travel in degrees
/// (the same per pixel at any drag speed and frame rate), paid out at the drag's speed; on release the cabinet
/// keeps a little of a fling's momentum and settles onto the nearest shelf face with a short ease. Keys and the
/// wheel turn it by whole faces with the same ease. Only the cabinet turns: goods and picking are untouched.
/// </summary>
public sealed class CabinetTurner
{
    /// <summary>Length of the settle ease, seconds.</summary>
    public const float SettleSeconds = 0.2f;
    /// <summary>Seconds of a fling's speed that carry on after the release.</summary>
    public const float FlingCarrySeconds = 0.12f;
    /// <summary>Slower releases are a placement, not a fling (degrees per second).</summary>
    public const float FlingMinSpeed = 90f;
    /// <summary>How far back the release speed is measured, seconds.</summary>
    private const float SpeedWindow = 0.08f;

    /// <summary>Ease onto the nearest shelf face when a drag ends.</summary>
    public bool settle = true;
    /// <summary>A quick release keeps some momentum.</summary>
    public bool fling = true;

    private float _owed;
    private float _rate;
    private bool _easing;
    private float _easeTotal;
    private float _easeDone;
    private float _easeTime;
    private float _easeSeconds;
    private float _recent;
    private float _recentSeconds;

    /// <summary>Degrees the cabinet still turns (the rest of a drag, or the rest of an ease).</summary>
    public float Pending => _easing ? _owed + _easeTotal - _easeDone : _owed;

    /// <summary>True while an ease (settle, fling, key turn) runs.</summary>
    public bool IsEasing => _easing;

    /// <summary>Adds one frame's drag: <paramref name="degrees"/> owed, paid out at <paramref name="rate"/> degrees per second.</summary>
    public void AddDrag(float degrees, float rate, float frameSeconds)
    {
        _easing = false;
        _owed += degrees;
        if (MathF.Abs(rate) > 1e-4f) _rate = MathF.Abs(rate);
        // A short window of recent travel gives the release speed without one odd frame deciding it.
        var keep = MathF.Max(0f, 1f - frameSeconds / SpeedWindow);
        _recent = _recent * keep + degrees;
        _recentSeconds = _recentSeconds * keep + frameSeconds;
    }

    /// <summary>The drag ended: settle (with a fling's momentum) or just finish what the drag owes.</summary>
    public void Release(Node box)
    {
        var speed = _recentSeconds > 1e-5f ? _recent / _recentSeconds : 0f;
        var carry = fling && MathF.Abs(speed) >= FlingMinSpeed ? speed * FlingCarrySeconds : 0f;
        var face = FaceAngle(box);
        carry = Math.Clamp(carry, -face, face);
        var target = Yaw(box) + _owed + carry;
        var toFace = settle && face > 0f;
        if (toFace) target = NearestFace(box, target);
        EaseTo(box, target, SettleSeconds + 0.1f * MathF.Min(1f, MathF.Abs(carry) / MathF.Max(face, 1f)));
        _easeToFace = toFace;
    }

    /// <summary>Turns by whole shelf faces from where the cabinet is heading, with the settle ease.</summary>
    public void TurnFaces(Node box, int faces)
    {
        var face = FaceAngle(box);
        if (face <= 0f || faces == 0) return;
        var heading = NearestFace(box, Yaw(box) + Pending);
        EaseTo(box, heading + faces * face, SettleSeconds);
        _easeToFace = true;
    }

    /// <summary>Turns by about <paramref name="degrees"/> from where the cabinet is heading, onto a shelf face.</summary>
    public void TurnBy(Node box, float degrees)
    {
        var target = Yaw(box) + Pending + degrees;
        if (FaceAngle(box) > 0f) target = NearestFace(box, target);
        EaseTo(box, target, SettleSeconds * 2f);
    }

    /// <summary>Forgets every pending turn (level start, win, fail, relive).</summary>
    public void Stop()
    {
        _owed = 0;
        _rate = 0;
        _easing = false;
        _recent = 0;
        _recentSeconds = 0;
    }

    /// <summary>One fixed step: pays out the drag at its speed, or advances the ease.</summary>
    public void FixedStep(Node box, float dragging, float step)
    {
        if (_easing)
        {
            _easeTime += step;
            var t = _easeSeconds <= 0f ? 1f : MathF.Min(1f, _easeTime / _easeSeconds);
            var done = _easeTotal * Easing.Evaluate(Ease.OutCubic, t);
            Turn(box, done - _easeDone);
            _easeDone = done;
            if (t >= 1f)
            {
                _easing = false;
                // The cabinet comes to rest on a shelf face: a soft knock.
                if (_easeToFace) CM_Music.instance?.OnPlay_Settle();
            }
            return;
        }
        if (_owed == 0f) return;
        var rate = MathF.Abs(dragging) > 1e-4f ? MathF.Abs(dragging) : _rate;
        var turn = MathF.Min(MathF.Abs(_owed), rate * step) * MathF.Sign(_owed);
        Turn(box, turn);
        _owed -= turn;
        if (MathF.Abs(_owed) < 1e-5f) _owed = 0;
    }

    private bool _easeToFace;

    private void EaseTo(Node box, float target, float seconds)
    {
        _easeTotal = target - Yaw(box);
        _owed = 0;
        _easeDone = 0;
        _easeTime = 0;
        _easeSeconds = seconds;
        _easing = MathF.Abs(_easeTotal) > 1e-4f;
        _recent = 0;
        _recentSeconds = 0;
    }

    private static void Turn(Node box, float degrees)
    {
        if (degrees == 0f) return;
        box.LocalRotation = box.LocalRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathUtil.Deg2Rad);
    }

    /// <summary>The cabinet's turn about its vertical axis, degrees.</summary>
    public static float Yaw(Node box)
    {
        var q = box.LocalRotation;
        return 2f * MathF.Atan2(q.Y, q.W) * MathUtil.Rad2Deg;
    }

    /// <summary>Degrees between two neighbouring shelves of a row, 0 when there is no cabinet.</summary>
    public static float FaceAngle(Node box)
    {
        var row = box.ChildCount > 0 ? box.GetChild(0).GetComponent<TM_BoxManager>() : null;
        var shelves = row?.m_Box_Obj_Tra.Length ?? 0;
        return shelves > 0 ? 360f / shelves : 0f;
    }

    /// <summary>The turn nearest to <paramref name="yaw"/> at which a shelf faces the camera.</summary>
    public static float NearestFace(Node box, float yaw)
    {
        var face = FaceAngle(box);
        if (face <= 0f) return yaw;
        var row = box.GetChild(0).GetComponent<TM_BoxManager>()!;
        // A shelf at angle a faces the camera when the cabinet has turned by -a.
        var offset = -Yaw(row.m_Box_Obj_Tra[0]);
        return offset + MathF.Round((yaw - offset) / face) * face;
    }
}
