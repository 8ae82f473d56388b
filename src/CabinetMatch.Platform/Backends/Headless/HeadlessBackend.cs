using System.Numerics;
using CabinetMatch.Platform.Audio;
using CabinetMatch.Platform.Hosting;
using CabinetMatch.Platform.Input;
using CabinetMatch.Platform.Scene;
using CabinetMatch.Platform.Timing;

namespace CabinetMatch.Platform.Backends.Headless;

/// <summary>No window, no GPU, no sound device: fixed 1/60 s frames and injected pointer events.</summary>
public sealed class HeadlessBackend : IBackend
{
    private readonly List<PointerEvent> _pending = new();
    private readonly List<KeyEvent> _pendingKeys = new();
    private float _pendingWheel;

    public HeadlessBackend(int width = 540, int height = 960)
    {
        ScreenWidth = width;
        ScreenHeight = height;
        Time.RealtimeOverride = 0f;
    }

    public bool IsHeadless => true;
    public bool CloseRequested { get; set; }
    public bool Focused { get; set; } = true;
    public bool InBackground { get; set; }
    public int ScreenWidth { get; set; }
    public int ScreenHeight { get; set; }
    public IAudioOutput Audio { get; } = new SilentAudioOutput();

    /// <summary>Real seconds each frame lasts.</summary>
    public float FrameSeconds { get; set; } = 1f / 60f;

    /// <summary>Frames rendered (counted; nothing is drawn).</summary>
    public int RenderedFrames { get; private set; }

    public float BeginFrame() => FrameSeconds;

    /// <summary>Queues a pointer event for the next frame.</summary>
    public void Inject(PointerEventKind kind, Vector2 position) => _pending.Add(new PointerEvent(kind, position));

    public void PollInput(List<PointerEvent> events)
    {
        events.AddRange(_pending);
        _pending.Clear();
    }

    /// <summary>Queues a key event for the next frame.</summary>
    public void InjectKey(KeyCode key, bool down) => _pendingKeys.Add(new KeyEvent(key, down));

    /// <summary>Queues wheel travel (notches) for the next frame.</summary>
    public void InjectWheel(float notches) => _pendingWheel += notches;

    public float PollKeys(List<KeyEvent> events)
    {
        events.AddRange(_pendingKeys);
        _pendingKeys.Clear();
        var wheel = _pendingWheel;
        _pendingWheel = 0;
        return wheel;
    }

    /// <summary>Times full screen was asked for and left.</summary>
    public int FullscreenToggles { get; private set; }

    public void ToggleFullscreen() => FullscreenToggles++;

    public void Render(World world) => RenderedFrames++;

    public bool SaveScreenshot(string path) => false;

    /// <summary>Nothing to show without a window; the caller has already logged the message.</summary>
    public void ShowFatal(string title, string message, int maxFrames) { }

    public void Dispose() => Time.RealtimeOverride = null;
}
