using System.Globalization;
using System.Numerics;
using CabinetMatch.Platform.Input;
using CabinetMatch.Platform.Storage;

namespace CabinetMatch.Platform.Replay;

/// <summary>
/// The text form of a recorded session: a header (game version, random seed, the clock at the start, the window,
/// the options the session ran with and the profile it started from), then one line per frame. Numbers that
/// must come back bit for bit (frame lengths, pointer positions) are written as the hex of their bits.
/// </summary>
public sealed class SessionTape
{
    /// <summary>
    /// Load compares the whole first line with this text, so changing it makes tapes written before
    /// the change unreadable.
    /// </summary>
    public const string Magic = "cabinet-match-replay 1";

    public string Version = "";
    public int Seed;
    public long StartTicks;
    public long UtcOffsetTicks;
    public int Width;
    public int Height;
    /// <summary>Frame number of the first frame kept (0 for a whole session, more for the tail kept after a failure).</summary>
    public int FirstFrame;
    public readonly List<string> Args = new();
    /// <summary>The profile file the session started from, or null when it started without one.</summary>
    public byte[]? Profile;
    /// <summary>
    /// The tail tape built by SessionRecorder.WriteTail lists the recorder's own ring frames, not
    /// copies, so it has to be saved before more frames are recorded.
    /// </summary>
    public readonly List<TapeFrame> Frames = new();

    /// <summary>Writes the header lines.</summary>
    public void WriteHeader(TextWriter w)
    {
        w.Write(Magic);
        w.Write('\n');
        // A line break inside the version would start a new header line, which Load rejects as an
        // unknown key, so it becomes a space.
        w.Write("version " + Version.Replace('\n', ' ') + "\n");
        w.Write(string.Create(CultureInfo.InvariantCulture, $"seed {Seed}\nclock {StartTicks} {UtcOffsetTicks}\nscreen {Width} {Height}\nfirst-frame {FirstFrame}\n"));
        foreach (var a in Args) w.Write("arg " + Escape(a) + "\n");
        // Base64 has no "-" character, so the mark for a missing profile cannot be mistaken for
        // data.
        w.Write("profile " + (Profile is null ? "-" : Convert.ToBase64String(Profile)) + "\n");
        w.Write("frames\n");
    }

    /// <summary>
    /// One buffer serves each WriteFrame call on this tape, so two threads must not write frames
    /// through the same tape at once.
    /// </summary>
    private readonly char[] _line = new char[512];

    /// <summary>Writes one frame line without allocating.</summary>
    public void WriteFrame(TextWriter w, TapeFrame f)
    {
        var n = 0;
        Put('f', ref n);
        Hex(BitConverter.SingleToInt32Bits(f.Dt), ref n);
        Number(f.Width, ref n);
        Number(f.Height, ref n);
        // 1 focused, 0 another window has the focus, 2 minimized or hidden.
        Number(f.Background ? 2 : f.Focused ? 1 : 0, ref n);
        Number(f.ClockTicks, ref n);
        Hex(BitConverter.SingleToInt32Bits(f.Wheel), ref n);
        Number(f.Pointer.Count, ref n);
        foreach (var p in f.Pointer)
        {
            if (n > _line.Length - 64) { w.Write(_line, 0, n); n = 0; }
            Number((int)p.Kind, ref n);
            Hex(BitConverter.SingleToInt32Bits(p.Position.X), ref n);
            Hex(BitConverter.SingleToInt32Bits(p.Position.Y), ref n);
        }
        Number(f.Keys.Count, ref n);
        foreach (var k in f.Keys)
        {
            if (n > _line.Length - 64) { w.Write(_line, 0, n); n = 0; }
            Number((int)k.Key, ref n);
            Number(k.Down ? 1 : 0, ref n);
        }
        _line[n++] = '\n';
        w.Write(_line, 0, n);
    }

    private void Put(char c, ref int n) => _line[n++] = c;

    private void Number(long value, ref int n)
    {
        // The leading space is the separator ParseFrame splits on, so fields need no trailing one.
        _line[n++] = ' ';
        value.TryFormat(_line.AsSpan(n), out var written, default, CultureInfo.InvariantCulture);
        n += written;
    }

    private void Hex(int bits, ref int n)
    {
        _line[n++] = ' ';
        bits.TryFormat(_line.AsSpan(n), out var written, "x8", CultureInfo.InvariantCulture);
        n += written;
    }

    /// <summary>Writes the whole tape.</summary>
    public void Save(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir is not null) Directory.CreateDirectory(dir);
        using var w = new StreamWriter(path, append: false);
        WriteHeader(w);
        foreach (var f in Frames) WriteFrame(w, f);
        w.Write("end\n");
    }

    /// <summary>Frames a tape may hold: about three hours at 60 frames a second.</summary>
    public const int MaxFrames = 600_000;

    /// <summary>Events of one kind a frame may hold; a real frame has a handful.</summary>
    public const int MaxEventsPerFrame = 256;

    /// <summary>The clock a tape may name, start or frame: the years 2000 to 2200.</summary>
    public static readonly long MinClockTicks = new DateTime(2000, 1, 1).Ticks, MaxClockTicks = new DateTime(2200, 1, 1).Ticks;

    private static readonly long MaxUtcOffsetTicks = TimeSpan.FromHours(14).Ticks;
    private const int MaxWindowSide = 16384;

    /// <summary>
    /// Reads a tape; null with a one-line reason when the file cannot be used. The reason never quotes the
    /// tape's own bytes, as a tape is a file shared by others and its text would reach the terminal.
    /// </summary>
    public static SessionTape? Load(string path, out string? error)
    {
        error = null;
        var text = SafeFile.ReadText(path, FileLimits.Tape, out var problem);
        if (text is null)
        {
            error = problem is null ? $"there is no replay at {path}" : $"cannot read the replay {path}: {problem}";
            return null;
        }
        var lines = text.Split('\n');
        for (var l = 0; l < lines.Length; l++)
        {
            if (lines[l].EndsWith('\r')) lines[l] = lines[l][..^1];
        }
        if (lines.Length == 0 || lines[0] != Magic)
        {
            error = $"{path} is not a replay of this game (its first line is not \"{Magic}\")";
            return null;
        }
        var tape = new SessionTape();
        var i = 1;
        try
        {
            for (; i < lines.Length && lines[i] != "frames"; i++)
            {
                var line = lines[i];
                var space = line.IndexOf(' ');
                var key = space < 0 ? line : line[..space];
                var value = space < 0 ? "" : line[(space + 1)..];
                var parts = value.Split(' ');
                switch (key)
                {
                    case "version": tape.Version = value; break;
                    case "seed": tape.Seed = Int(parts[0]); break;
                    case "clock":
                        tape.StartTicks = Clock(parts[0]);
                        tape.UtcOffsetTicks = Long(At(parts, 1));
                        if (Math.Abs(tape.UtcOffsetTicks) > MaxUtcOffsetTicks) throw new FormatException("the clock's offset from UTC is more than 14 hours");
                        break;
                    case "screen": tape.Width = Side(parts[0]); tape.Height = Side(At(parts, 1)); break;
                    case "first-frame":
                        tape.FirstFrame = Int(parts[0]);
                        if (tape.FirstFrame < 0) throw new FormatException("the first frame is negative");
                        break;
                    case "arg": tape.Args.Add(Unescape(value)); break;
                    case "profile": tape.Profile = value == "-" ? null : Base64(value); break;
                    default: throw new FormatException("an unknown header line");
                }
            }
            if (i >= lines.Length) throw new FormatException("no \"frames\" line");
            for (i++; i < lines.Length && lines[i] != "end"; i++)
            {
                if (lines[i].Length == 0) continue;
                if (tape.Frames.Count == MaxFrames) throw new FormatException($"more than {MaxFrames} frames");
                tape.Frames.Add(ParseFrame(lines[i]));
            }
        }
        catch (Exception e) when (e is FormatException or IndexOutOfRangeException or OverflowException or ArgumentException)
        {
            error = $"{path} line {i + 1}: {(e is FormatException ? e.Message : "a value is missing or out of range")}";
            return null;
        }
        return tape;
    }

    private static TapeFrame ParseFrame(string line)
    {
        var p = line.Split(' ');
        if (p[0] != "f") throw new FormatException("a frame line must start with \"f\"");
        var k = 1;
        var f = new TapeFrame
        {
            Dt = Bits(p[k++]),
            Width = Int(p[k++]),
            Height = Int(p[k++]),
            Focused = Int(p[k]) == 1,
            Background = Int(p[k++]) == 2,
            ClockTicks = Clock(p[k++]),
            Wheel = Bits(p[k++]),
        };
        var pointers = Count(p[k++], p.Length - k, 3);
        for (var j = 0; j < pointers; j++)
        {
            var kind = (PointerEventKind)Int(p[k++]);
            if (!Enum.IsDefined(kind)) throw new FormatException("an unknown pointer event");
            var x = Bits(p[k++]);
            var y = Bits(p[k++]);
            f.Pointer.Add(new PointerEvent(kind, new Vector2(x, y)));
        }
        var keys = Count(p[k++], p.Length - k, 2);
        for (var j = 0; j < keys; j++)
        {
            var key = (KeyCode)Int(p[k++]);
            if (!Enum.IsDefined(key)) throw new FormatException("an unknown key");
            f.Keys.Add(new KeyEvent(key, Int(p[k++]) != 0));
        }
        if (!(f.Dt >= 0f && f.Dt <= 1f)) throw new FormatException("a frame length outside 0 to 1 s");
        if (f.Width < 1 || f.Height < 1 || f.Width > MaxWindowSide || f.Height > MaxWindowSide) throw new FormatException($"a window side outside 1 to {MaxWindowSide}");
        if (!(Math.Abs(f.Wheel) <= 1000f)) throw new FormatException("a wheel turn outside -1000 to 1000");
        return f;
    }

    // The parse errors of the runtime quote the text; these say what was expected instead.
    private static int Int(string s) =>
        int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) ? v : throw new FormatException("a whole number is expected");

    private static long Long(string s) =>
        long.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) ? v : throw new FormatException("a whole number is expected");

    private static float Bits(string s) =>
        s.Length <= 8 && int.TryParse(s, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v)
            ? BitConverter.Int32BitsToSingle(v)
            : throw new FormatException("a number's bits in hex are expected");

    private static long Clock(string s)
    {
        var ticks = Long(s);
        if (ticks < MinClockTicks || ticks > MaxClockTicks) throw new FormatException("a clock reading outside the years 2000 to 2200");
        return ticks;
    }

    private static int Side(string s)
    {
        var side = Int(s);
        if (side < 1 || side > MaxWindowSide) throw new FormatException($"a window side outside 1 to {MaxWindowSide}");
        return side;
    }

    /// <summary>A count of items of <paramref name="fields"/> fields each, which the rest of the line must hold.</summary>
    private static int Count(string s, int left, int fields)
    {
        var count = Int(s);
        if (count < 0 || count > MaxEventsPerFrame) throw new FormatException($"an event count outside 0 to {MaxEventsPerFrame}");
        if (count * fields > left) throw new FormatException("a frame line shorter than its event counts say");
        return count;
    }

    private static string At(string[] parts, int i) => i < parts.Length ? parts[i] : throw new FormatException("a value is missing");

    private static byte[] Base64(string s)
    {
        if (s.Length / 4 * 3 > FileLimits.Profile) throw new FormatException("a profile larger than a profile may be");
        try
        {
            return Convert.FromBase64String(s);
        }
        catch (FormatException)
        {
            throw new FormatException("a profile that is not base64");
        }
    }

    /// <summary>The tape's version for a message: its own text only when it is short plain text.</summary>
    public string PrintableVersion()
    {
        if (Version.Length is 0 or > 40) return "an unnamed version";
        foreach (var c in Version)
        {
            if (c is < ' ' or > '~') return "an unnamed version";
        }
        return Version;
    }

    /// <summary>
    /// Backslashes are doubled first; in the other order the backslash of a newly written "\n"
    /// would be doubled as well.
    /// </summary>
    private static string Escape(string s) => s.Replace("\\", "\\\\").Replace("\n", "\\n");
    private static string Unescape(string s) => s.Replace("\\n", "\n").Replace("\\\\", "\\");
}
