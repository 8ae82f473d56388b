using System.Diagnostics;
using CabinetMatch.Platform.Device;
using CabinetMatch.Platform.Input;
using CabinetMatch.Platform.Scene;

namespace CabinetMatch.Platform.Hosting;

/// <summary>Runs the frame loop of one world over a backend: input, focus, the world's frame, rendering, stats.</summary>
public sealed class GameHost : IDisposable
{
    private readonly List<PointerEvent> _events = new(16);
    private readonly List<PointerEvent> _injected = new(8);
    private readonly List<KeyEvent> _keys = new(8);
    private readonly Stopwatch _frameWatch = new();
    private readonly FrameLimiter _limiter;
    private readonly PointerSanitizer _sanitizer = new();
    private bool _inBackground;
    private bool _focusLostSent;
    private bool _everFocused;
    private float _unfocusedFor;

    /// <summary>A focus loss shorter than this (a passing notification) is not passed on to the game.</summary>
    public const float FocusLossGrace = 0.5f;

    /// <summary>
    /// Real seconds without a frame that count as a trip to the background. A minimized window on X can hold the
    /// buffer swap until it is shown again, so the loop never sees the minimize itself; it sees the time it lost.
    /// </summary>
    public const double StallAsBackground = 5.0;

    private readonly Stopwatch _betweenFrames = new();

    /// <summary>Printed on standard output after the first presented frame when figures are recorded (--stats).</summary>
    public const string FirstFrameLine = "first frame presented";

    /// <summary>Creates the world and makes this the current host.</summary>
    public GameHost(IBackend backend, HostOptions options)
    {
        Backend = backend;
        Options = options;
        _limiter = new FrameLimiter(backend.IsHeadless ? 0 : options.MaxFps);
        Current = this;
        World = new World();
        Screen.SetSize(backend.ScreenWidth, backend.ScreenHeight);
    }

    /// <summary>The running host (the audio and device services reach the backend through it).</summary>
    public static GameHost? Current { get; private set; }

    /// <summary>The window or headless backend.</summary>
    public IBackend Backend { get; }
    /// <summary>How the host was asked to run.</summary>
    public HostOptions Options { get; }
    /// <summary>The one world the host drives.</summary>
    public World World { get; }
    /// <summary>Frame times and allocations so far.</summary>
    public FrameStats Stats { get; } = new();

    /// <summary>Raised after each frame, with the frame count.</summary>
    public event Action<int>? FrameEnded;

    /// <summary>Runs frames until the window closes or the frame limit is reached.</summary>
    public void Run()
    {
        while (!Backend.CloseRequested && (Options.Frames is null || Stats.Frames < Options.Frames))
        {
            StepFrame();
            if (QuitRequested) break;
        }
        Stopping?.Invoke();
        WriteOutputs();
    }

    /// <summary>The screenshot and the figures of the session; a write the disk refuses is one line, and the rest is still written.</summary>
    private void WriteOutputs()
    {
        if (Options.ScreenshotPath is { } shot)
        {
            try
            {
                // Headless frames draw nothing, so there is no picture to save.
                if (!Backend.SaveScreenshot(shot) && !Options.Headless) Log.Error($"the screenshot could not be written to {shot}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"the screenshot could not be written to {shot}: {e.Message}");
            }
        }
        if (Options.StatsPath is { } stats)
        {
            try
            {
                Stats.Write(stats);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"the figures could not be written to {stats}: {e.Message}");
            }
        }
    }

    /// <summary>Raised once when the loop ends, before the screenshot and the stats are written.</summary>
    public event Action? Stopping;

    /// <summary>
    /// Queues a synthetic pointer event for the next frame, after the device's own events: the player bot
    /// plays through the same input path as a person.
    /// </summary>
    public void InjectPointer(PointerEvent e) => _injected.Add(e);

    /// <summary>Keeps each frame's outside input (the last minutes always, the whole session when streaming).</summary>
    public Replay.SessionRecorder? Recorder { get; set; }

    /// <summary>Plays a recorded session back in place of the live input; the loop ends with the tape.</summary>
    public Replay.SessionPlayer? Player { get; set; }

    /// <summary>The wall clock read once per frame while recording (replaying sets it from the tape).</summary>
    public Replay.FrameClock? FrameClock { get; set; }

    /// <summary>Realtime follows the frames instead of the wall, so that a recording can give it back exactly.</summary>
    public static void SimulateRealtime() => Timing.Time.RealtimeOverride ??= 0f;

    /// <summary>Set by the game to end the loop after the current frame.</summary>
    public bool QuitRequested { get; set; }

    /// <summary>One frame: poll, pause/resume, step, render.</summary>
    public void StepFrame()
    {
        var allocBefore = GC.GetAllocatedBytesForCurrentThread();
        _frameWatch.Restart();

        var dt = Backend.BeginFrame();
        var width = Backend.ScreenWidth;
        var height = Backend.ScreenHeight;
        _events.Clear();
        Backend.PollInput(_events);
        _events.AddRange(_injected);
        _injected.Clear();
        _sanitizer.Clean(_events, Backend.ScreenWidth, Backend.ScreenHeight);
        _keys.Clear();
        var wheel = Backend.PollKeys(_keys);
        var focused = Backend.Focused;
        var background = Backend.InBackground || Stalled();
        if (Player is { } player && !player.Next(_events, _keys, out dt, out wheel, out focused, out background, out width, out height))
        {
            QuitRequested = true;
            return;
        }
        Recorder?.Record(dt, width, height, focused, background, FrameClock?.Sample() ?? 0, _events, _keys, wheel);
        if (Background(background)) return;
        Screen.SetSize(width, height);
        Input.Input.BeginFrame(_events);
        Input.Input.BeginKeys(_keys, wheel);
        Focus(focused, dt);

        World.Step(dt);
        Backend.Audio.Update();
        Backend.Render(World);

        _frameWatch.Stop();
        Stats.RecordFrame(_frameWatch.Elapsed.TotalMilliseconds, GC.GetAllocatedBytesForCurrentThread() - allocBefore);
        FrameEnded?.Invoke(Stats.Frames);
        // A benchmark times start-up from outside the process by this line, the same way for every program.
        if (Stats.Frames == 1 && Options.StatsPath is not null) Console.Out.WriteLine(FirstFrameLine);
        // After the stopwatch: the figures measure the work, not the wait for the next frame.
        _limiter.Wait();
    }

    /// <summary>
    /// A trip to the background (minimized, hidden) is the application's pause, and its return the resume. A phone
    /// runs no frames in the background, so neither does the host: it only waits for the window. True while away.
    /// </summary>
    private bool Background(bool background)
    {
        if (background != _inBackground)
        {
            _inBackground = background;
            if (background) LoseFocus();
            World.SetPaused(background);
        }
        if (!background) return false;
        Backend.Idle();
        return true;
    }

    /// <summary>
    /// Passes on a focus loss once it has lasted <see cref="FocusLossGrace"/>, and the return at once. A window that
    /// never had the focus (an X display without a window manager gives it to none) has not lost it.
    /// </summary>
    private void Focus(bool focused, float dt)
    {
        if (focused)
        {
            _everFocused = true;
            _unfocusedFor = 0f;
            if (!_focusLostSent) return;
            _focusLostSent = false;
            World.SetFocus(true);
            return;
        }
        if (!_everFocused) return;
        _unfocusedFor += dt;
        if (_unfocusedFor >= FocusLossGrace) LoseFocus();
    }

    private bool Stalled()
    {
        var gap = _betweenFrames.IsRunning ? _betweenFrames.Elapsed.TotalSeconds : 0;
        _betweenFrames.Restart();
        return IsStall(gap, Backend.IsHeadless, Player is not null);
    }

    /// <summary>
    /// True when a gap of <paramref name="gapSeconds"/> between two frames of a window counts as a trip to the
    /// background. Headless frames are simulated and a replay has its own record of what happened.
    /// </summary>
    public static bool IsStall(double gapSeconds, bool headless, bool replaying) => !headless && !replaying && gapSeconds > StallAsBackground;

    private void LoseFocus()
    {
        if (_focusLostSent) return;
        _focusLostSent = true;
        World.SetFocus(false);
    }

    /// <summary>Closes the backend.</summary>
    public void Dispose()
    {
        Backend.Dispose();
        if (Current == this) Current = null;
    }
}
