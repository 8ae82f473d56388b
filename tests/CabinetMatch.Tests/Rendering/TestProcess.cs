using System.Diagnostics;
using Xunit;

namespace CabinetMatch.Tests.Rendering;

/// <summary>Starts the built game (or a shell session around it), in a window under Xvfb when asked, and waits for it.</summary>
internal static class TestProcess
{
    public readonly record struct Result(int ExitCode, string Stdout, string Stderr);

    /// <summary>The dotnet host the tests run under, so the game runs on the same runtime.</summary>
    public static string Dotnet => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";

    /// <summary>A shell line that waits up to 30 s for the game's window and leaves its id in <c>$w</c>.</summary>
    public const string WaitForWindow =
        """for i in $(seq 1 300); do w=$(xdotool search --name "Cabinet Match" 2>/dev/null | head -1); [ -n "$w" ] && break; sleep 0.1; done""";

    /// <summary>The game with its arguments, under <c>xvfb-run</c> (with its own arguments first) when a window is wanted and it is installed.</summary>
    public static ProcessStartInfo Game(IEnumerable<string> args, bool window, params string[] xvfbArgs)
    {
        var start = Program(Dotnet, window, xvfbArgs);
        start.ArgumentList.Add(WindowSmokeTests.FindGameAssembly());
        foreach (var a in args) start.ArgumentList.Add(a);
        return start;
    }

    /// <summary>Runs a shell script (written to <paramref name="folder"/>) in a window session, for tests that drive the window with xdotool.</summary>
    public static Result Session(string folder, string script, TimeSpan timeout, string timeoutMessage)
    {
        var session = Path.Combine(folder, "session.sh");
        File.WriteAllText(session, script);
        var start = Program("sh", window: true);
        start.ArgumentList.Add(session);
        return Run(start, timeout, timeoutMessage);
    }

    /// <summary>Runs a process to its end with its output captured; kills it and fails the test when it outlives <paramref name="timeout"/>.</summary>
    public static Result Run(ProcessStartInfo start, TimeSpan timeout, string timeoutMessage)
    {
        start.RedirectStandardError = true;
        start.RedirectStandardOutput = true;
        using var process = Process.Start(start)!;
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail(timeoutMessage);
        }
        return new Result(process.ExitCode, stdout.Result, stderr.Result);
    }

    private static ProcessStartInfo Program(string program, bool window, params string[] xvfbArgs)
    {
        if (!window || WindowFactAttribute.XvfbRun is not { } xvfb) return new ProcessStartInfo(program);
        var start = new ProcessStartInfo(xvfb) { ArgumentList = { "-a" } };
        foreach (var a in xvfbArgs) start.ArgumentList.Add(a);
        start.ArgumentList.Add(program);
        return start;
    }
}
