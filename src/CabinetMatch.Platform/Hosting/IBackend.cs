using CabinetMatch.Platform.Audio;
using CabinetMatch.Platform.Input;
using CabinetMatch.Platform.Scene;

namespace CabinetMatch.Platform.Hosting;

/// <summary>What the loop needs of a window (or of no window): frames, input, focus, drawing and sound.</summary>
public interface IBackend : IDisposable
{
    bool IsHeadless { get; }

    /// <summary>The user asked to close the window.</summary>
    bool CloseRequested { get; }

    /// <summary>False while another window has the input focus, or the window is minimized.</summary>
    bool Focused { get; }

    /// <summary>True while the window is minimized or hidden: the game is in the background and runs no frames.</summary>
    bool InBackground => false;

    /// <summary>Waits a little and handles the window's events while the game is in the background.</summary>
    void Idle() { }

    int ScreenWidth { get; }
    int ScreenHeight { get; }

    /// <summary>Sound output; the headless one plays nothing but keeps state.</summary>
    IAudioOutput Audio { get; }

    /// <summary>Begins a frame and returns its real duration in seconds.</summary>
    float BeginFrame();

    /// <summary>Adds the pointer events since the last frame (screen pixels, origin bottom left).</summary>
    void PollInput(List<PointerEvent> events);

    /// <summary>Adds the key events since the last frame, in order; returns the wheel travel in notches.</summary>
    float PollKeys(List<KeyEvent> events) => 0f;

    /// <summary>Switches between a window and full screen (the canvas keeps its portrait letterbox).</summary>
    void ToggleFullscreen() { }

    /// <summary>Draws the 3D scene, then the overlay, and presents the frame.</summary>
    void Render(World world);

    /// <summary>Saves the last presented frame as PNG; false when there is nothing to capture.</summary>
    bool SaveScreenshot(string path);

    /// <summary>Shows a fatal message until the user closes it (or at once in headless mode).</summary>
    void ShowFatal(string title, string message, int maxFrames);
}
