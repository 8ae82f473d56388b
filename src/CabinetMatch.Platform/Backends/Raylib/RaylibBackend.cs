/*
 * Runs the game's desktop window through raylib: opening it, reading pointer and key input,
 * drawing frames, taking screenshots and showing a fatal message. The constructor opens the window
 * and picks a sound output, falling back to a silent one. Each frame, BeginFrame gives the clamped
 * time step, the poll methods append events to the caller's lists, and Render draws the 3D scene
 * and then the overlay. A screenshot is a request held in fields, which Render carries out before
 * the frame is presented.
 */
using System.Numerics;
using CabinetMatch.Platform.Audio;
using CabinetMatch.Platform.Hosting;
using CabinetMatch.Platform.Input;
using CabinetMatch.Platform.Scene;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace CabinetMatch.Platform.Backends.Raylib;

/// <summary>The desktop window: a resizable portrait window drawn with OpenGL through raylib.</summary>
public sealed class RaylibBackend : IBackend
{
    private readonly Renderer3D _renderer3D;
    private readonly OverlayRenderer _overlay = new();
    /// <summary>
    /// NaN equals nothing, so the first PollInput reports a Move wherever the pointer is.
    /// </summary>
    private Vector2 _lastMouse = new(float.NaN, float.NaN);
    private bool _captureNext;
    private string? _capturePath;
    private bool _captured;
    private readonly X11RawButtons? _rawButtons = X11RawButtons.TryOpen();
    private readonly X11ScreenSaver? _screenSaver = X11ScreenSaver.TryOpen();
    private readonly List<int> _rawEdges = new(8);

    public RaylibBackend(HostOptions options)
    {
        // Created before the window exists: Renderer3D loads its shaders and screen quad on its
        // first Draw, when there is a GL context.
        _renderer3D = new Renderer3D(options.Multisample);
        Skia.SkiaWarmUp.Start();
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        // Uncapped means uncapped: no vsync either (benchmarks).
        RL.SetConfigFlags(options.MaxFps > 0 ? ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint : ConfigFlags.ResizableWindow);
        // Checked before InitWindow so that a known display problem is thrown with its own
        // message.
        if (X11Display.Problem() is { } problem) throw new InvalidOperationException(problem + ".");
        RL.InitWindow(options.WindowWidth, options.WindowHeight, options.Title);
        if (!RL.IsWindowReady()) throw new InvalidOperationException("The window could not be opened (no display?).");
        if (options.Icon is { } icon) WindowIcon.Set(icon);
        // The host paces frames itself (HostOptions.MaxFps), after its frame stopwatch has stopped.
        RL.SetTargetFPS(0);
        // Escape is raylib's default exit key. Here it is an ordinary game key (see Keys), so it
        // must not close the window.
        RL.SetExitKey(KeyboardKey.Null);
        Audio = options.NoAudio ? new SilentAudioOutput() : OpenAudio();
    }

    private static IAudioOutput OpenAudio()
    {
        // raylib's own warning of a failed device would be a second line beside ours.
        RL.SetTraceLogLevel(TraceLogLevel.Error);
        var device = RaylibAudioOutput.TryOpen();
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        if (device is not null) return device;
        Scene.Log.Info("no sound device could be opened: the game plays silently");
        return new SilentAudioOutput();
    }

    public bool IsHeadless => false;
    public bool CloseRequested => RL.WindowShouldClose();
    public bool Focused => RL.IsWindowFocused() && !RL.IsWindowMinimized();
    /// <summary>
    /// Narrower than not being focused: a window that is visible behind another one is not in the
    /// background.
    /// </summary>
    public bool InBackground => RL.IsWindowMinimized() || RL.IsWindowHidden();

    public void Idle()
    {
        // Nothing is drawn in the background; the events still come in, so the window notices its return.
        RL.WaitTime(0.05);
        // EndDrawing normally polls events, and no frame is drawn here.
        RL.PollInputEvents();
    }
    public int ScreenWidth => RL.GetRenderWidth();
    public int ScreenHeight => RL.GetRenderHeight();
    public IAudioOutput Audio { get; }

    public float BeginFrame()
    {
        _screenSaver?.Tick(Device.Screen.NeverSleep);
        // Seconds since the last frame; after a stall of 2 s the caller gets 0.1.
        var dt = RL.GetFrameTime();
        // A frame stalled by a window drag or a debugger should not fast-forward the game.
        return Math.Clamp(dt, 0f, 0.1f);
    }

    public void PollInput(List<PointerEvent> events)
    {
        var m = RL.GetMousePosition();
        // raylib measures y down from the top, the events up from the bottom: in a window 1000
        // high, a mouse y of 200 becomes 800.
        var p = new Vector2(m.X, ScreenHeight - m.Y);
        if (p != _lastMouse)
        {
            events.Add(new PointerEvent(PointerEventKind.Move, p));
            _lastMouse = p;
        }
        var pressed = RL.IsMouseButtonPressed(MouseButton.Left);
        var released = RL.IsMouseButtonReleased(MouseButton.Left);
        // Down goes before Up, so a press and release seen in the same frame still reads as a
        // click.
        if (pressed) events.Add(new PointerEvent(PointerEventKind.Down, p));
        if (released) events.Add(new PointerEvent(PointerEventKind.Up, p));
        if (_rawButtons is null) return;
        _rawEdges.Clear();
        // Drained even when the pointer is unusable, so old edges don't pile up for a later frame;
        // Frame gets that state as an argument.
        _rawButtons.Drain(_rawEdges);
        var usable = RL.IsWindowFocused() && RL.IsCursorOnScreen();
        var tap = _clicks.Frame(pressed, released, usable, RL.IsMouseButtonDown(MouseButton.Left), _rawEdges);
        if (tap == BetweenFrameClicks.None) return;
        // The pair must end in the button's present state: Up then Down while it is held, Down
        // then Up otherwise.
        var whileHeld = tap == BetweenFrameClicks.TapWhileHeld;
        events.Add(new PointerEvent(whileHeld ? PointerEventKind.Up : PointerEventKind.Down, p));
        events.Add(new PointerEvent(whileHeld ? PointerEventKind.Down : PointerEventKind.Up, p));
    }

    private readonly BetweenFrameClicks _clicks = new();

    private static readonly (KeyboardKey Raylib, KeyCode Key)[] Keys =
    [
        (KeyboardKey.Escape, KeyCode.Escape), (KeyboardKey.Enter, KeyCode.Enter), (KeyboardKey.KpEnter, KeyCode.Enter),
        (KeyboardKey.Space, KeyCode.Space), (KeyboardKey.Tab, KeyCode.Tab), (KeyboardKey.Left, KeyCode.LeftArrow),
        (KeyboardKey.Right, KeyCode.RightArrow), (KeyboardKey.Up, KeyCode.UpArrow), (KeyboardKey.Down, KeyCode.DownArrow),
        (KeyboardKey.A, KeyCode.A), (KeyboardKey.D, KeyCode.D), (KeyboardKey.P, KeyCode.P), (KeyboardKey.F11, KeyCode.F11),
        (KeyboardKey.LeftShift, KeyCode.LeftShift), (KeyboardKey.RightShift, KeyCode.RightShift),
        (KeyboardKey.H, KeyCode.H), (KeyboardKey.F, KeyCode.F), (KeyboardKey.R, KeyCode.R),
    ];

    private static KeyCode Map(int raylibKey)
    {
        foreach (var (r, k) in Keys)
        {
            if ((int)r == raylibKey) return k;
        }
        return KeyCode.None;
    }

    public float PollKeys(List<KeyEvent> events)
    {
        // raylib queues every press, also one released again before the frame saw it; states alone would lose it.
        int key;
        // Zero means the queue is empty.
        while ((key = RL.GetKeyPressed()) != 0)
        {
            var code = Map(key);
            if (code == KeyCode.None) continue;
            events.Add(new KeyEvent(code, true));
            // A key pressed and released between two polls is up in both states, so the release
            // loop below would miss it and the key would seem stuck down.
            if (!RL.IsKeyDown((KeyboardKey)key)) events.Add(new KeyEvent(code, false));
        }
        foreach (var (r, k) in Keys)
        {
            if (RL.IsKeyReleased(r)) events.Add(new KeyEvent(k, false));
        }
        return RL.GetMouseWheelMove();
    }

    public void ToggleFullscreen() => RL.ToggleBorderlessWindowed();

    public void Render(World world)
    {
        RL.BeginDrawing();
        _renderer3D.Draw(world, ScreenWidth, ScreenHeight);
        _overlay.Draw(world, ScreenWidth, ScreenHeight);
        // Must come before EndDrawing, which swaps the buffers.
        if (_captureNext) Capture();
        RL.EndDrawing();
    }

    /// <summary>Captures the frame being drawn next time <see cref="Render"/> runs.</summary>
    public void RequestScreenshot(string path)
    {
        _captureNext = true;
        _capturePath = path;
    }

    private void Capture()
    {
        // Cleared first, so one request gives one capture.
        _captureNext = false;
        var image = RL.LoadImageFromScreen();
        // The full path gives a bare file name a directory too; null is left for a root path.
        var dir = Path.GetDirectoryName(Path.GetFullPath(_capturePath!));
        if (dir is not null) Directory.CreateDirectory(dir);
        _captured = RL.ExportImage(image, _capturePath!);
        RL.UnloadImage(image);
    }

    public bool SaveScreenshot(string path)
    {
        // The back buffer is undefined after presenting, so draw one more frame and capture it before it is shown.
        if (GameHost.Current is { } host)
        {
            RequestScreenshot(path);
            Render(host.World);
        }
        return _captured;
    }

    public void ShowFatal(string title, string message, int maxFrames)
    {
        var frames = 0;
        // With maxFrames at zero or below, this runs until the window is closed; with 3, it draws
        // three frames at most.
        while (!RL.WindowShouldClose() && (maxFrames <= 0 || frames++ < maxFrames))
        {
            RL.BeginDrawing();
            RL.ClearBackground(new Color(40, 28, 36, 255));
            var y = 60;
            RL.DrawText(title, 30, y, 28, new Color(255, 210, 120, 255));
            y += 50;
            foreach (var line in Wrap(message, 40))
            {
                RL.DrawText(line, 30, y, 20, Color.RayWhite);
                y += 28;
            }
            RL.DrawText("Close the window to quit.", 30, ScreenHeight - 50, 18, Color.LightGray);
            RL.EndDrawing();
        }
    }

    private static IEnumerable<string> Wrap(string text, int width)
    {
        foreach (var para in text.Split('\n'))
        {
            var line = "";
            foreach (var word in para.Split(' '))
            {
                // The 1 is the joining space. At width 40, a line of 30 takes a word of 9 (40 in
                // all) but not one of 10 (41). A word longer than the width gets a line to itself,
                // unbroken.
                if (line.Length + word.Length + 1 > width && line.Length > 0)
                {
                    yield return line;
                    line = "";
                }
                line = line.Length == 0 ? word : line + " " + word;
            }
            // Also yields the empty line of an empty paragraph, which keeps blank lines in the
            // message.
            yield return line;
        }
    }

    public void Dispose()
    {
        // GPU resources are released while the GL context still exists; CloseWindow destroys it,
        // so it stays last.
        _renderer3D.Dispose();
        _overlay.Dispose();
        (Audio as IDisposable)?.Dispose();
        _rawButtons?.Dispose();
        _screenSaver?.Dispose();
        RL.CloseWindow();
    }
}
