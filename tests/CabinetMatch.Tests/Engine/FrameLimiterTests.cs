/*
 * Checks by wall clock that the game host holds a window to its frame cap and that the frame
 * statistics leave out the waiting. QuietWindow passes its work to a headless backend but reports
 * itself as a window, and the test runs a fixed number of frames on it. The world is static, so it
 * is reset before and after.
 */
using System.Diagnostics;
using CabinetMatch.Platform.Audio;
using CabinetMatch.Platform.Backends.Headless;
using CabinetMatch.Platform.Hosting;
using CabinetMatch.Platform.Input;
using CabinetMatch.Platform.Scene;
using Xunit;

namespace CabinetMatch.Tests.Engine;

[Collection("World")]
public sealed class FrameLimiterTests
{
    /// <summary>A window that draws nothing: the headless backend reporting itself as a window.</summary>
    private sealed class QuietWindow : IBackend
    {
        private readonly HeadlessBackend _inner = new(540, 960);
        public bool IsHeadless => false;
        /// <summary>
        /// Stays false, so the run has to end through the frame count in the options.
        /// </summary>
        public bool CloseRequested => false;
        public bool Focused => true;
        public int ScreenWidth => _inner.ScreenWidth;
        public int ScreenHeight => _inner.ScreenHeight;
        public IAudioOutput Audio => _inner.Audio;
        public float BeginFrame() => _inner.BeginFrame();
        public void PollInput(List<PointerEvent> events) => _inner.PollInput(events);
        public void Render(World world) => _inner.Render(world);
        public bool SaveScreenshot(string path) => false;
        public void ShowFatal(string title, string message, int maxFrames) { }
        public void Dispose() => _inner.Dispose();
    }

    [Theory]
    [InlineData(50, 20)]
    [InlineData(0, 20)]
    public void A_capped_window_waits_out_each_frame_after_its_stopwatch_and_an_uncapped_one_never_waits(int maxFps, int frames)
    {
        World.Reset();
        using var host = new GameHost(new QuietWindow(), new HostOptions { MaxFps = maxFps, Frames = frames });
        var clock = Stopwatch.StartNew();

        host.Run();

        var wall = clock.Elapsed.TotalMilliseconds;
        var median = (double)host.Stats.ToDictionary()["frameMsMedian"];
        // A cap of 50 means 20 ms a frame, so 20 frames must take at least 0.9 * 400 = 360 ms.
        // Without a cap the same 20 frames must finish in under 200 ms.
        if (maxFps > 0) Assert.True(wall >= 0.9 * frames * 1000.0 / maxFps, $"{frames} frames took {wall:F0} ms");
        else Assert.True(wall < frames * 10, $"{frames} uncapped frames took {wall:F0} ms");
        // An empty frame's work is far below the 20 ms period the limiter fills.
        Assert.True(median < 10, $"median frame {median} ms includes the wait");
        World.Reset();
    }
}
