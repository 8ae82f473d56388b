/*
 * Checks the rule that decides whether opening a sound device is worth trying, given the system,
 * its environment variables and the paths that exist. Each row supplies all three as text, so the
 * result does not depend on the machine running the test.
 */
using CabinetMatch.Platform.Backends.Raylib;
using CabinetMatch.Platform.Device;
using Xunit;

namespace CabinetMatch.Tests.Audio;

public sealed class SoundDeviceGateTests
{
    [Theory]
    [InlineData(HostOs.Windows, "", "", true)]
    [InlineData(HostOs.MacOS, "", "", true)]
    [InlineData(HostOs.Linux, "", "", false)]
    [InlineData(HostOs.Linux, "", "/dev/snd", true)]
    [InlineData(HostOs.Linux, "XDG_RUNTIME_DIR=/run/user/1000", "/run/user/1000/pulse/native", true)]
    [InlineData(HostOs.Linux, "XDG_RUNTIME_DIR=/run/user/1000", "/run/user/1000/pipewire-0", true)]
    [InlineData(HostOs.Linux, "XDG_RUNTIME_DIR=/run/user/1000;PIPEWIRE_REMOTE=/tmp/pw", "/tmp/pw", true)]
    [InlineData(HostOs.Linux, "XDG_RUNTIME_DIR=/run/user/1000", "", false)]
    [InlineData(HostOs.Linux, "PULSE_SERVER=tcp:127.0.0.1", "", true)]
    [InlineData(HostOs.Linux, "", "/run/pulse/native", true)]
    public void The_device_is_tried_on_every_system_with_a_way_to_play_sound(HostOs os, string variables, string present, bool tried)
    {
        // Entries are split at semicolons and then at the first equals sign only, so a value may
        // contain another one. A variable not listed reads as null.
        var env = variables.Split(';', StringSplitOptions.RemoveEmptyEntries).Select(v => v.Split('=', 2)).ToDictionary(v => v[0], v => v[1]);
        var files = present.Split(';', StringSplitOptions.RemoveEmptyEntries).ToHashSet();

        // One set answers both path checks, so a row need not tell which kind of path it names.
        var result = RaylibAudioOutput.WorthTrying(os, name => env.GetValueOrDefault(name), files.Contains, files.Contains);

        Assert.Equal(tried, result);
    }
}
