using System.Diagnostics;

namespace CabinetMatch.Tests.Audio;

/// <summary>
/// A private PulseAudio server with one null sink whose monitor can be recorded, so a test hears what the game
/// really sent to the sound device. Programs started with <see cref="Apply"/> play into it; <see cref="Record"/>
/// and <see cref="Stop"/> take one recording at a time. Disposing stops both and removes their folder.
/// </summary>
public sealed class PulseCapture : IDisposable
{
    /// <summary>Samples a second of the recording (mono, 16 bits).</summary>
    public const int Rate = 44100;

    private const string Sink = "cm";
    private readonly string _folder;
    private readonly string _runtime;
    private readonly string _recording;
    private Process? _recorder;
    private Task? _copy;
    private bool _serverUp;

    private PulseCapture()
    {
        _folder = Directory.CreateTempSubdirectory("cm-pulse-").FullName;
        _runtime = Path.Combine(_folder, "run");
        _recording = Path.Combine(_folder, "monitor.raw");
    }

    /// <summary>A running server and recorder, or null with the reason it could not start (PulseAudio missing, refused).</summary>
    public static PulseCapture? TryStart(out string? reason)
    {
        reason = null;
        foreach (var tool in new[] { "pulseaudio", "pactl", "parec" })
        {
            if (FindOnPath(tool) is null)
            {
                reason = $"{tool} is not installed (apt-get install pulseaudio pulseaudio-utils)";
                return null;
            }
        }
        var capture = new PulseCapture();
        try
        {
            reason = capture.Start();
        }
        catch (Exception e) when (e is IOException or System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            reason = e.Message;
        }
        if (reason is null) return capture;
        capture.Dispose();
        return null;
    }

    private string? Start()
    {
        if (!OperatingSystem.IsLinux()) return "the capture runs on Linux only";
        // PulseAudio refuses a runtime folder that others can read.
        Directory.CreateDirectory(_runtime, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var server = Tool("pulseaudio", "-n", "--daemonize=yes", "--exit-idle-time=-1", "--log-target=stderr",
            $"--load=module-null-sink sink_name={Sink}", "--load=module-native-protocol-unix");
        _serverUp = server.Code == 0;
        if (!_serverUp) return $"pulseaudio did not start: {server.Output.Trim()}";
        var sink = Tool("pactl", "set-default-sink", Sink);
        return sink.Code == 0 ? null : $"pactl could not pick the null sink: {sink.Output.Trim()}";
    }

    /// <summary>Starts recording the sink's monitor (mono, 16 bits, <see cref="Rate"/>) from now on.</summary>
    public void Record()
    {
        if (_recorder is not null) throw new InvalidOperationException("a recording is already running");
        var start = new ProcessStartInfo("parec")
        {
            ArgumentList = { "-d", Sink + ".monitor", "--raw", "--format=s16le", $"--rate={Rate}", "--channels=1", "--latency-msec=20" },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        Apply(start);
        _recorder = Process.Start(start) ?? throw new InvalidOperationException("parec did not start");
        _recorder.ErrorDataReceived += (_, _) => { };
        _recorder.BeginErrorReadLine();
        var file = File.Create(_recording);
        var source = _recorder.StandardOutput.BaseStream;
        _copy = Task.Run(async () =>
        {
            await using (file) await source.CopyToAsync(file);
        });
    }

    /// <summary>Points a program at the private server (its runtime folder; no other server is named).</summary>
    public void Apply(ProcessStartInfo start)
    {
        start.Environment["XDG_RUNTIME_DIR"] = _runtime;
        start.Environment["PULSE_RUNTIME_PATH"] = Path.Combine(_runtime, "pulse");
        start.Environment.Remove("PULSE_SERVER");
    }

    /// <summary>Stops the recording and returns everything it heard.</summary>
    public RecordedSound Stop()
    {
        if (_recorder is null) throw new InvalidOperationException("no recording is running");
        if (!_recorder.HasExited) _recorder.Kill();
        _recorder.WaitForExit(5000);
        _copy?.Wait(TimeSpan.FromSeconds(5));
        _recorder.Dispose();
        _recorder = null;
        var bytes = File.Exists(_recording) ? File.ReadAllBytes(_recording) : [];
        var samples = new float[bytes.Length / 2];
        for (var i = 0; i < samples.Length; i++) samples[i] = BitConverter.ToInt16(bytes, 2 * i) / 32768f;
        return new RecordedSound(samples, Rate);
    }

    public void Dispose()
    {
        if (_recorder is { HasExited: false })
        {
            _recorder.Kill();
            _recorder.WaitForExit(5000);
        }
        _recorder?.Dispose();
        _recorder = null;
        if (_serverUp) Tool("pactl", "exit");
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    private (int Code, string Output) Tool(string name, params string[] args)
    {
        var start = new ProcessStartInfo(name) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        Apply(start);
        using var p = Process.Start(start)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(15000))
        {
            p.Kill();
            return (-1, $"{name} did not finish");
        }
        return (p.ExitCode, output + err.Result);
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
