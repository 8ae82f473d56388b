/*
 * Drives the vibration calls of UI_Config and reads the play counters of Haptics. A series starts
 * with OnPlayShake_Init, which vibrates at once and leaves the rest to shakeNum and isShake on the
 * service object as game time passes. The on/off setting lives apart from these, in UserData. The
 * tests compare absolute counts, so they depend on the counters being at zero when each new
 * fixture is ready.
 */
using CabinetMatch.Platform.Device;
using CabinetMatch.Platform.Rendering;
using CabinetMatch.Tests.Game;
using Xunit;

namespace CabinetMatch.Tests.Audio;

/// <summary>The vibration operations of the service object on the real game: single effects, types and timed series.</summary>
[Collection("World")]
public sealed class VibrationTests : IDisposable
{
    private readonly LevelFixture _game = new(1, open: false);

    public void Dispose() => _game.Dispose();

    private static UI_Config Config => UI_Config.Instance;

    [Theory]
    [InlineData(0, HapticPattern.Default)]
    [InlineData(1, HapticPattern.Vibrate)]
    [InlineData(2, HapticPattern.Selection)]
    [InlineData(3, HapticPattern.Success)]
    [InlineData(4, HapticPattern.Warning)]
    [InlineData(5, HapticPattern.Failure)]
    [InlineData(6, HapticPattern.LightImpact)]
    [InlineData(7, HapticPattern.MediumImpact)]
    [InlineData(8, HapticPattern.HeavyImpact)]
    public void Each_type_plays_its_pattern_once_and_nothing_with_vibration_off(int type, HapticPattern pattern)
    {
        // The refused call comes first, so the later total of exactly 1 also shows that it left no
        // trace.
        UserData.CloseShake();
        UI_Config.PlayShakeType(type);
        Assert.Equal(0, Haptics.PlayCount);

        UserData.OpenShake();
        UI_Config.PlayShakeType(type);
        Assert.Equal(1, Haptics.PlayCount);
        // Together with the total of 1, this rules out a second pattern played alongside.
        Assert.Equal(1, Haptics.CountOf(pattern));
    }

    /// <summary>
    /// The two values just outside the valid range of 0 to 8.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(9)]
    public void Other_types_do_nothing(int type)
    {
        UI_Config.PlayShakeType(type);
        Assert.Equal(0, Haptics.PlayCount);
    }

    [Fact]
    public void The_plain_vibration_shakes_the_camera_briefly()
    {
        var camera = Camera.main!.Node;
        var rest = camera.LocalPosition;
        UI_Config.PlayShakeType(0);
        _game.Host.Step(3);
        Assert.NotEqual(rest, camera.LocalPosition);
        _game.Wait(1f);
        // The comparison is exact, so the shake must put the camera back on its resting position
        // and leave no small drift.
        Assert.Equal(rest, camera.LocalPosition);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    public void A_series_vibrates_at_once_then_about_every_half_second_until_its_count(int num, int total)
    {
        UI_Config.OnPlayShake_Init(num);
        Assert.Equal(1, Haptics.PlayCount);
        // The first vibration is already spent here: 3 leaves 2 to come. A count of 0 leaves -1,
        // yet still vibrates once, just as 1 does.
        Assert.Equal(num - 1, Config.shakeNum);
        Assert.Equal(num > 1, Config.isShake);

        for (var k = 2; k <= total; k++)
        {
            // For a count of 3, the second vibration must fall between 0.45 and 0.55 s, and the
            // third between 1.0 and 1.1 s after the start.
            _game.Wait(0.45f);
            Assert.Equal(k - 1, Haptics.PlayCount);
            _game.Wait(0.1f);
            Assert.Equal(k, Haptics.PlayCount);
        }
        // Two more seconds would hold several further intervals, so a series that didn't stop
        // would show here.
        _game.Wait(2f);
        Assert.Equal(total, Haptics.PlayCount);
        Assert.False(Config.isShake);
    }

    [Fact]
    public void Switching_vibration_off_holds_a_running_series_and_starts_none()
    {
        UI_Config.OnPlayShake_Init(3);
        UserData.CloseShake();
        _game.Wait(2f);
        Assert.Equal(1, Haptics.PlayCount);

        // The counter still holds the one vibration played before switching off, so neither
        // starting a series nor the direct call may add to it.
        UI_Config.OnPlayShake_Init(2);
        UI_Config.PlayShake();
        Assert.Equal(1, Haptics.PlayCount);
    }
}
