using System.Diagnostics;
using CabinetMatch.Tests.Rendering;
using Xunit;
using Xunit.Abstractions;

namespace CabinetMatch.Tests.Audio;

/// <summary>The game in a real window plays into a private sound server, and the test listens to what came out.</summary>
public sealed class RealSoundTests(ITestOutputHelper output)
{
    private const double AudibleDb = -40;

    [SoundCaptureFact]
    public void The_menu_music_and_a_pick_reach_the_sound_server_loud_enough_and_unclipped()
    {
        var dir = Directory.CreateTempSubdirectory("cm-sound-");
        try
        {
            // The pick's own clip, as the game synthesizes it, is what the recording is searched for.
            var clips = Path.Combine(dir.FullName, "clips");
            Run(null, "--export-audio", clips);
            var pick = RecordedSound.ReadWav(Path.Combine(clips, "Effects-PickUp.wav"));
            Assert.Equal(PulseCapture.Rate, pick.Rate);
            var pickStart = pick.Samples.AsSpan(0, Math.Min(pick.Samples.Length, PulseCapture.Rate / 4)).ToArray();

            RecordedSound menu, level;
            using (var capture = PulseCapture.TryStart(out var reason) ?? throw new InvalidOperationException(reason))
            {
                // No app-open ad, which would hold the sound: first the loading screen and the menu alone, then
                // the bot starts a level and picks.
                capture.Record();
                Run(capture, "--ads", "none", "--frames", "420", "--data-dir", Path.Combine(dir.FullName, "menu"));
                menu = capture.Stop();
                capture.Record();
                Run(capture, "--autoplay", "--ads", "none", "--frames", "420", "--data-dir", Path.Combine(dir.FullName, "level"));
                level = capture.Stop();
            }

            var onset = menu.Onset();
            Assert.True(onset is not null, $"{menu.Seconds:0.0} s of the menu recorded and all of it silence: the game's sound never reached the server");
            Assert.True(menu.Seconds - onset!.Value >= 2, $"only {menu.Seconds - onset.Value:0.0} s of the menu had sound");
            var music = menu.RmsDb(onset.Value, onset.Value + 2);
            var (musicLikeness, _) = menu.Find(pickStart, 0, menu.Seconds);
            var (likeness, at) = level.Find(pickStart, 0, level.Seconds);
            var effect = level.RmsDb(at, at + pickStart.Length / (double)PulseCapture.Rate);
            output.WriteLine($"menu: {menu.Seconds:0.0} s, sound from {onset:0.00} s, {music:0.0} dBFS RMS over 2 s, peak {menu.PeakDb():0.0} dBFS, " +
                $"pick likeness {musicLikeness:0.00}; level: {level.Seconds:0.0} s, pick likeness {likeness:0.00} at {at:0.00} s, {effect:0.0} dBFS RMS, " +
                $"peak {level.PeakDb():0.0} dBFS");

            Assert.True(music > AudibleDb, $"the menu music reads {music:0.0} dBFS RMS, below {AudibleDb} dBFS");
            Assert.True(likeness > 0.6 && likeness > musicLikeness + 0.2, $"no pick heard: best likeness {likeness:0.00} (the menu alone {musicLikeness:0.00})");
            Assert.True(effect > AudibleDb, $"the pick reads {effect:0.0} dBFS RMS, below {AudibleDb} dBFS");
            Assert.Equal(0, menu.ClippedSamples());
            Assert.Equal(0, level.ClippedSamples());
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [SoundCaptureFact]
    public void A_session_from_the_menu_to_a_won_level_stays_under_minus_one_dBFS_and_the_music_ducks_under_the_win()
    {
        var dir = Directory.CreateTempSubdirectory("cm-sound-");
        try
        {
            var clips = Path.Combine(dir.FullName, "clips");
            Run(null, "--export-audio", clips);
            var win = RecordedSound.ReadWav(Path.Combine(clips, "Effects-Win.wav")).Samples;

            RecordedSound session;
            using (var capture = PulseCapture.TryStart(out var reason) ?? throw new InvalidOperationException(reason))
            {
                // The bot plays level 1 from the menu through its merges to the win screen and its jingle.
                capture.Record();
                Run(capture, "--autoplay", "--ads", "none", "--seed", "1", "--frames", "1500", "--data-dir", Path.Combine(dir.FullName, "session"));
                session = capture.Stop();
            }

            // The limiter's ceiling, and half a step of the recording's 16 bits for rounding.
            var ceiling = Math.Pow(10, -1 / 20.0) + 0.5 / 32768;
            var loudest = session.Samples.Max(MathF.Abs);
            var onset = session.Onset() ?? throw new Xunit.Sdk.XunitException("the session recorded nothing but silence");
            // The jingle is looked for past its first second: the last merge's chime still rings over its start.
            var rate = PulseCapture.Rate;
            var (likeness, at) = session.Find(win[(rate * 6 / 5)..(rate * 17 / 10)], 0, session.Seconds);
            at -= 1.2;
            output.WriteLine($"session: {session.Seconds:0.0} s, peak {session.PeakDb():0.00} dBFS, win jingle likeness {likeness:0.00} at {at:0.00} s");
            Assert.True(loudest <= ceiling, $"a sample at {20 * Math.Log10(loudest):0.00} dBFS");
            Assert.True(likeness > 0.6, $"no win jingle heard: best likeness {likeness:0.00}");

            // Under the jingle the music is what is left once the jingle itself is taken away.
            var start = Align(session.Samples, win, (int)(at * PulseCapture.Rate));
            var left = (float[])session.Samples.Clone();
            for (var i = 0; i < win.Length && start + i < left.Length; i++) left[start + i] -= win[i];
            var rest = new RecordedSound(left, PulseCapture.Rate);
            var jingleAt = start / (double)PulseCapture.Rate;
            var menu = MedianDb(session, onset + 0.3, onset + 1.8);
            var under = MedianDb(rest, jingleAt + 1.2, jingleAt + 3.2);
            output.WriteLine($"music: {menu:0.0} dBFS in the menu, {under:0.0} dBFS under the jingle");
            Assert.InRange(menu - under, 4.0, 14.0);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>The sample where <paramref name="clip"/> lines up best near <paramref name="guess"/>: the least energy once it is taken away.</summary>
    private static int Align(float[] recording, float[] clip, int guess)
    {
        var best = guess;
        var least = double.MaxValue;
        var from = PulseCapture.Rate * 6 / 5;
        var span = Math.Min(clip.Length - from, PulseCapture.Rate / 2);
        for (var at = Math.Max(0, guess - 16); at <= guess + 16 && at + from + span <= recording.Length; at++)
        {
            double energy = 0;
            for (var i = from; i < from + span; i++)
            {
                var d = recording[at + i] - clip[i];
                energy += d * d;
            }
            if (energy < least)
            {
                least = energy;
                best = at;
            }
        }
        return best;
    }

    /// <summary>The median level of 50 ms windows of the stretch: the music's level, with short effects over it left out.</summary>
    private static double MedianDb(RecordedSound sound, double from, double to)
    {
        var levels = new List<double>();
        for (var t = from; t + 0.05 <= to; t += 0.05) levels.Add(sound.RmsDb(t, t + 0.05));
        levels.Sort();
        return levels[levels.Count / 2];
    }

    private void Run(PulseCapture? capture, params string[] args)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var window = capture is not null;
        var start = window && WindowFactAttribute.XvfbRun is { } xvfb
            ? new ProcessStartInfo(xvfb) { ArgumentList = { "-a", "-s", "-screen 0 1280x1024x24", dotnet } }
            : new ProcessStartInfo(dotnet);
        start.ArgumentList.Add(WindowSmokeTests.FindGameAssembly());
        foreach (var a in args) start.ArgumentList.Add(a);
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        capture?.Apply(start);
        using var process = Process.Start(start)!;
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("The game did not finish within two minutes.");
        }
        output.WriteLine(stderr.Result.Trim());
        Assert.True(process.ExitCode == 0, $"the game exited with {process.ExitCode}: {stderr.Result}");
        Assert.DoesNotContain("no sound device could be opened", stderr.Result + stdout.Result);
    }
}
