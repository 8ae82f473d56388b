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

    /// <summary>Earlier sessions' logs kept beside the current one ("name.1.log" is the last session).</summary>
    public const int KeptSessions = 3;

    /// <summary>
    /// Also writes every line to <paramref name="path"/>, a new file for this session; the logs of the last
    /// <see cref="KeptSessions"/> sessions are kept under numbered names, so a crash can still be read after
    /// a restart. Returns why the file cannot be written, or null; the console log goes on either way.
    /// </summary>
    public static string? OpenFile(string path)
    {
        lock (Gate)
        {
            _file?.Dispose();
            _file = null;
            try
            {
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
                // A folder that refuses renames may still let the old log grow: append to it then.
                var rotated = TryRotate(path);
                _file = new StreamWriter(path, append: !rotated) { AutoFlush = true };
                return null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                return $"the log file {path} cannot be written: {e.Message}";
            }
        }
    }

    /// <summary>The name of the log of the session <paramref name="age"/> runs ago (1 = the last one).</summary>
    public static string SessionPath(string path, int age) =>
        System.IO.Path.ChangeExtension(path, null) + "." + age.ToString(System.Globalization.CultureInfo.InvariantCulture) + System.IO.Path.GetExtension(path);

    private static bool TryRotate(string path)
    {
        try
        {
            Rotate(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static void Rotate(string path)
    {
        if (!File.Exists(path)) return;
        var oldest = SessionPath(path, KeptSessions);
        if (File.Exists(oldest)) File.Delete(oldest);
        for (var age = KeptSessions - 1; age >= 1; age--)
        {
            var from = SessionPath(path, age);
            if (File.Exists(from)) File.Move(from, SessionPath(path, age + 1));
        }
        File.Move(path, SessionPath(path, 1));
    }

    /// <summary>A plain line for the console and the log file.</summary>
    public static void Info(string line) => Write(line, console: true);
    /// <summary>An "error:" line for the console and the log file.</summary>
    public static void Error(string line)
    {
        Write("error: " + line, console: true);
        ErrorWritten?.Invoke(line);
    }

    /// <summary>Raised after every error line, with the line (tests watch a session with it).</summary>
    public static event Action<string>? ErrorWritten;
    /// <summary>Raised after a failure of a component, routine or handler was logged (the game keeps the input that led there).</summary>
    public static event Action<string>? FailureLogged;

    /// <summary>An "error:" line for a failure the game survived: a component, routine or handler that threw.</summary>
    public static void Failure(string line)
    {
        Error(line);
        FailureLogged?.Invoke(line);
    }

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
            Written++;
        }
    }

    /// <summary>Lines written since the start, a mark that, unlike the count of <see cref="Recent"/>, never moves back.</summary>
    public static long Written { get; private set; }

    /// <summary>The lines written after <paramref name="mark"/> (a reading of <see cref="Written"/>) that are still kept.</summary>
    public static List<string> Since(long mark)
    {
        lock (Gate)
        {
            var count = (int)Math.Min(Written - mark, Recent.Count);
            return Recent.GetRange(Recent.Count - count, count);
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
