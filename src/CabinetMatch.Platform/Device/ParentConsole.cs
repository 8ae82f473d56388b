using System.Runtime.InteropServices;

namespace CabinetMatch.Platform.Device;

/// <summary>
/// On Windows the game is a windowed program, which gets no console: started from one (--version, --help, the log's
/// console lines), it writes to that console. Output already sent to a file or a pipe is left as it is.
/// </summary>
public static partial class ParentConsole
{
    private const int StdOutputHandle = -11;
    private const int AttachParentProcess = -1;
    private const uint FileTypeUnknown = 0;

    /// <summary>Attaches to the console of the program that started this one, when there is one and output goes nowhere.</summary>
    public static void Attach()
    {
        if (!OperatingSystem.IsWindows()) return;
        var output = GetStdHandle(StdOutputHandle);
        if (output != 0 && output != -1 && GetFileType(output) != FileTypeUnknown) return;
        if (!AttachConsole(AttachParentProcess)) return;
        Console.SetOut(new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = true });
        Console.SetError(new StreamWriter(Console.OpenStandardError()) { AutoFlush = true });
    }

    [LibraryImport("kernel32.dll")]
    private static partial nint GetStdHandle(int handle);

    [LibraryImport("kernel32.dll")]
    private static partial uint GetFileType(nint handle);

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);
}
