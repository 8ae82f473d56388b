using CabinetMatch.Platform.Input;

namespace CabinetMatch.Platform.Replay;

/// <summary>Gives a recorded session back frame by frame: its frame lengths, window, clock readings and input.</summary>
public sealed class SessionPlayer
{
    private readonly SessionTape _tape;
    private readonly FrameClock _clock;
    private int _next;

    public SessionPlayer(SessionTape tape, FrameClock clock)
    {
        _tape = tape;
        _clock = clock;
    }

    /// <summary>Frames not played yet.</summary>
    public int FramesLeft => _tape.Frames.Count - _next;

    /// <summary>Fills in the next frame (replacing the live input); false when the tape has ended.</summary>
    public bool Next(List<PointerEvent> pointer, List<KeyEvent> keys, out float dt, out float wheel, out bool focused, out bool background, out int width, out int height)
    {
        pointer.Clear();
        keys.Clear();
        if (_next >= _tape.Frames.Count)
        {
            dt = wheel = 0f;
            focused = true;
            background = false;
            width = _tape.Width;
            height = _tape.Height;
            return false;
        }
        var f = _tape.Frames[_next++];
        pointer.AddRange(f.Pointer);
        keys.AddRange(f.Keys);
        dt = f.Dt;
        wheel = f.Wheel;
        focused = f.Focused;
        background = f.Background;
        width = f.Width;
        height = f.Height;
        _clock.Set(f.ClockTicks);
        return true;
    }
}
