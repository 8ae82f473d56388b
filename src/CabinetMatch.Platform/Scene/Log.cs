namespace CabinetMatch.Platform.Scene;

/// <summary>The one log of the program: plain lines to standard error and, once set, a log file.</summary>
public static class Log
{
    private static readonly object Gate = new();
    private static StreamWriter? _file;

    /// <summary>When false, debug lines (stack traces, asset dumps) are kept out of the console.</summary>
    public static bool Verbose { get; set; }

    /// <summary>Lines written so far, kept for tests and the error screen (bounded).</summary>
    public static List<string> Recent { get; } = new();

    /// <summary>Also writes every line to <paramref name="path"/> (created afresh).</summary>
    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            _file?.Dispose();
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
            _file = new StreamWriter(path, append: false) { AutoFlush = true };
        }
    }

    /// <summary>A plain line for the console and the log file.</summary>
    public static void Info(string line) => Write(line, console: true);
    /// <summary>An "error:" line for the console and the log file.</summary>
    public static void Error(string line) => Write("error: " + line, console: true);
    /// <summary>Details (stack traces): always in the log file, on the console only when verbose.</summary>
    public static void Debug(string line) => Write(line, console: Verbose);
    /// <summary>Developer notes of the game's flow: written nowhere unless verbose, so they stay out of a player's log.</summary>
    public static void Trace(string line)
    {
        if (Verbose) Write(line, console: true);
    }

    private static void Write(string line, bool console)
    {
        lock (Gate)
        {
            if (console) Console.Error.WriteLine(line);
            _file?.WriteLine(line);
            if (Recent.Count > 500) Recent.RemoveRange(0, 250);
            Recent.Add(line);
        }
    }

    /// <summary>Closes the log file.</summary>
    public static void Close()
    {
        lock (Gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }
}
