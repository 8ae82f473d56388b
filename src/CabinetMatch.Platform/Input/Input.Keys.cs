using System.Numerics;

namespace CabinetMatch.Platform.Input;

public static partial class Input
{
    private const int KeyCount = (int)KeyCode.R + 1;
    private static readonly bool[] KeyHeld = new bool[KeyCount];
    private static readonly bool[] KeyWentDown = new bool[KeyCount];
    private static readonly bool[] KeyWentUp = new bool[KeyCount];
    private static readonly bool[] KeyUpNextFrame = new bool[KeyCount];

    /// <summary>Wheel travel this frame, in notches (y positive away from the player).</summary>
    public static Vector2 mouseScrollDelta { get; private set; }

    /// <summary>True in the frame the key went down.</summary>
    public static bool GetKeyDown(KeyCode key) => Valid(key) && KeyWentDown[(int)key];

    /// <summary>
    /// Takes this frame's key presses for the caller (an ad card over the game): later readers of
    /// <see cref="GetKeyDown"/> see none.
    /// </summary>
    public static void UseKeys()
    {
        Array.Clear(KeyWentDown);
        anyKeyDown = false;
    }

    /// <summary>True while the key is held (also in the frame it went down).</summary>
    public static bool GetKey(KeyCode key) => Valid(key) && KeyHeld[(int)key];

    /// <summary>True in the frame the key went up.</summary>
    public static bool GetKeyUp(KeyCode key) => Valid(key) && KeyWentUp[(int)key];

    /// <summary>True in a frame where any key went down.</summary>
    public static bool anyKeyDown { get; private set; }

    /// <summary>
    /// Applies the key events and the wheel travel of one frame. A key pressed and released between two frames is
    /// down in this frame and up in the next, so a quick tap is never lost and is seen as held for one frame.
    /// </summary>
    public static void BeginKeys(IReadOnlyList<KeyEvent> events, float wheel)
    {
        anyKeyDown = false;
        for (var k = 0; k < KeyCount; k++)
        {
            KeyWentDown[k] = false;
            KeyWentUp[k] = false;
            if (!KeyUpNextFrame[k]) continue;
            KeyUpNextFrame[k] = false;
            KeyHeld[k] = false;
            KeyWentUp[k] = true;
        }
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (!Valid(e.Key)) continue;
            var k = (int)e.Key;
            if (e.Down)
            {
                if (KeyHeld[k] && !KeyUpNextFrame[k]) continue;
                KeyUpNextFrame[k] = false;
                KeyHeld[k] = true;
                KeyWentDown[k] = true;
                anyKeyDown = true;
            }
            else if (KeyWentDown[k])
            {
                KeyUpNextFrame[k] = true;
            }
            else if (KeyHeld[k])
            {
                KeyHeld[k] = false;
                KeyWentUp[k] = true;
            }
        }
        mouseScrollDelta = float.IsFinite(wheel) ? new Vector2(0, wheel) : Vector2.Zero;
    }

    private static bool Valid(KeyCode key) => key > KeyCode.None && (int)key < KeyCount;

    private static void ResetKeys()
    {
        Array.Clear(KeyHeld);
        Array.Clear(KeyWentDown);
        Array.Clear(KeyWentUp);
        Array.Clear(KeyUpNextFrame);
        anyKeyDown = false;
        mouseScrollDelta = Vector2.Zero;
    }
}
