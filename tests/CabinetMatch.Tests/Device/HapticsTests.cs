/*
 * Checks that haptic patterns are counted and announced, and that they drive the camera shake.
 * Each test calls the static Haptics methods; the shake tests also put a CameraShake on a camera
 * node and step the headless host, which sets the length of a frame. The host is created anew for
 * each test case and disposed after it.
 */
using System.Numerics;
using CabinetMatch.Platform.Device;
using CabinetMatch.Platform.Hosting;
using Xunit;

namespace CabinetMatch.Tests.Device;

[Collection("World")]
public sealed class HapticsTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Each_pattern_is_counted_and_announced_with_its_strength_unless_disabled()
    {
        var heard = new List<(HapticPattern, float)>();
        // A named function, so that the same handler can be removed in the finally block; Played
        // is static and would otherwise keep calling it.
        void Listen(HapticPattern p, float s) => heard.Add((p, s));
        Haptics.Played += Listen;
        try
        {
            Haptics.Selection();
            Haptics.HeavyImpact();
            Haptics.HeavyImpact();
            // From here on calls must leave no trace: neither the list nor the counters may
            // change.
            Haptics.Enabled = false;
            Haptics.Vibrate();
            Haptics.Failure();
        }
        finally
        {
            Haptics.Played -= Listen;
        }

        Assert.Equal([(HapticPattern.Selection, 0.15f), (HapticPattern.HeavyImpact, 1f), (HapticPattern.HeavyImpact, 1f)], heard);
        Assert.Equal(3, Haptics.PlayCount);
        Assert.Equal(2, Haptics.CountOf(HapticPattern.HeavyImpact));
        Assert.Equal(0, Haptics.CountOf(HapticPattern.Vibrate));
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void A_shake_moves_the_camera_and_settles_after_the_same_time_at_any_frame_rate(int fps)
    {
        _host.Backend.FrameSeconds = 1f / fps;
        var camera = _host.World.CreateRoot("Main Camera");
        camera.LocalPosition = new Vector3(0, 5, -10);
        var shake = camera.AddComponent<CameraShake>();
        _host.Step();

        Haptics.HeavyImpact();
        _host.StepSeconds(0.05f);
        Assert.True(shake.IsShaking);
        Assert.NotEqual(new Vector3(0, 5, -10), camera.LocalPosition);
        // The lower bound proves that the camera really moved, the upper one that it stayed within
        // one and a half times the amplitude.
        Assert.InRange(Vector3.Distance(camera.LocalPosition, new Vector3(0, 5, -10)), 1e-4f, shake.amplitude * 1.5f);

        // Steps through the rest of the duration plus two frames, because the shake can only end
        // on a whole frame. At 30 frames a second that is about 0.067 seconds more, at 144 about
        // 0.014.
        _host.StepSeconds(shake.duration - 0.05f + 2f / fps);
        Assert.False(shake.IsShaking);
        Assert.Equal(new Vector3(0, 5, -10), camera.LocalPosition);
    }

    [Fact]
    public void A_move_during_a_shake_is_kept_and_disabled_haptics_do_not_shake()
    {
        var camera = _host.World.CreateRoot("Main Camera");
        var shake = camera.AddComponent<CameraShake>();
        _host.Step();

        Haptics.MediumImpact();
        _host.Step(3);
        // Moves the camera in mid-shake. The shake must end exactly here: neither back at its
        // starting point nor with an offset left over.
        camera.LocalPosition = new Vector3(2, 0, 0);
        _host.StepSeconds(0.5f);
        Assert.Equal(new Vector3(2, 0, 0), camera.LocalPosition);

        Haptics.Enabled = false;
        Haptics.HeavyImpact();
        _host.Step();
        Assert.False(shake.IsShaking);
        Assert.Equal(new Vector3(2, 0, 0), camera.LocalPosition);
    }
}
