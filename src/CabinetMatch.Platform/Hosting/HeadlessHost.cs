using System.Numerics;
using CabinetMatch.Platform.Backends.Headless;
using CabinetMatch.Platform.Input;
using CabinetMatch.Platform.Scene;

namespace CabinetMatch.Platform.Hosting;

/// <summary>
/// Drives a world without a window, the way a player would: press, drag and release at screen points,
/// step frames, lose and regain focus. Used by tests and the player bot.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    /// <summary>Resets any earlier world and starts a fresh one without a window.</summary>
    public HeadlessHost(int width = 540, int height = 960)
    {
        World.Reset();
        Backend = new HeadlessBackend(width, height);
        Host = new GameHost(Backend, new HostOptions { Headless = true });
    }

    /// <summary>The windowless backend; set its FrameSeconds to change the frame rate.</summary>
    public HeadlessBackend Backend { get; }
    /// <summary>The loop driver.</summary>
    public GameHost Host { get; }
    /// <summary>The world being driven.</summary>
    public World World => Host.World;

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Host.StepFrame();
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void StepSeconds(float seconds)
    {
        var frames = (int)MathF.Ceiling(seconds / Backend.FrameSeconds - 1e-4f);
        Step(Math.Max(1, frames));
    }

    /// <summary>Runs frames until the condition holds; false when it never did within the limit.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 6000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Host.StepFrame();
        }
        return condition();
    }

    /// <summary>Moves the pointer to a screen point (pixels, origin bottom left) and presses; one frame runs.</summary>
    public void Press(float x, float y)
    {
        Backend.Inject(PointerEventKind.Move, new Vector2(x, y));
        Backend.Inject(PointerEventKind.Down, new Vector2(x, y));
        Step();
    }

    /// <summary>Moves the held pointer to a point over <paramref name="frames"/> frames.</summary>
    public void DragTo(float x, float y, int frames = 1)
    {
        var from = Input.Input.mousePosition;
        var to = new Vector2(x, y);
        for (var i = 1; i <= frames; i++)
        {
            Backend.Inject(PointerEventKind.Move, Vector2.Lerp(from, to, i / (float)frames));
            Step();
        }
    }

    /// <summary>Releases at a point; one frame runs.</summary>
    public void Release(float x, float y)
    {
        Backend.Inject(PointerEventKind.Move, new Vector2(x, y));
        Backend.Inject(PointerEventKind.Up, new Vector2(x, y));
        Step();
    }

    /// <summary>Press and release at the same point, one frame apart.</summary>
    public void Tap(float x, float y)
    {
        Press(x, y);
        Release(x, y);
    }

    /// <summary>Presses and releases a key between two frames, as a quick tap arrives; one frame runs.</summary>
    public void PressKey(KeyCode key)
    {
        Backend.InjectKey(key, true);
        Backend.InjectKey(key, false);
        Step();
    }

    /// <summary>Turns the mouse wheel by some notches; one frame runs.</summary>
    public void Wheel(float notches)
    {
        Backend.InjectWheel(notches);
        Step();
    }

    /// <summary>Simulates another window taking the input focus (false) or the window getting it back (true); one frame runs.</summary>
    public void SetFocus(bool focused)
    {
        Backend.Focused = focused;
        Step();
    }

    /// <summary>Simulates minimizing the window (true) or restoring it (false); one frame runs.</summary>
    public void SetBackground(bool background)
    {
        Backend.InBackground = background;
        Backend.Focused = !background;
        Step();
    }

    /// <summary>Closes the host and resets the world and its class-wide instances.</summary>
    public void Dispose()
    {
        Host.Dispose();
        World.Reset();
    }
}
