using CabinetMatch.Platform.Input;

namespace CabinetMatch.Platform.Replay;

/// <summary>Everything from outside the game that one frame saw: its length, the window, the clock and the input.</summary>
public sealed class TapeFrame
{
    public float Dt;
    public int Width;
    public int Height;
    public bool Focused = true;
    /// <summary>The window was minimized or hidden.</summary>
    public bool Background;
    public long ClockTicks;
    public float Wheel;
    public readonly List<PointerEvent> Pointer = new(4);
    public readonly List<KeyEvent> Keys = new(4);

    /// <summary>Copies another frame into this one (no allocation once the lists have grown).</summary>
    public void CopyFrom(TapeFrame other)
    {
        Dt = other.Dt;
        Width = other.Width;
        Height = other.Height;
        Focused = other.Focused;
        Background = other.Background;
        ClockTicks = other.ClockTicks;
        Wheel = other.Wheel;
        Pointer.Clear();
        Pointer.AddRange(other.Pointer);
        Keys.Clear();
        Keys.AddRange(other.Keys);
    }
}
