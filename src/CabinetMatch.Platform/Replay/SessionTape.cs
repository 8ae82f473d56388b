using System.Globalization;
using System.Numerics;
using CabinetMatch.Platform.Input;

namespace CabinetMatch.Platform.Replay;

/// <summary>
/// The text form of a recorded session: a header (game version, random seed, the clock at the start, the window,
/// the options the session ran with and the profile it started from), then one line per frame. Numbers that
/// must come back bit for bit (frame lengths, pointer positions) are written as the hex of their bits.
/// </summary>
public sealed class SessionTape
{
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
    public readonly List<TapeFrame> Frames = new();

    /// <summary>Writes the header lines.</summary>
    public void WriteHeader(TextWriter w)
    {
        w.Write(Magic);
        w.Write('\n');
        w.Write("version " + Version.Replace('\n', ' ') + "\n");
        w.Write(string.Create(CultureInfo.InvariantCulture, $"seed {Seed}\nclock {StartTicks} {UtcOffsetTicks}\nscreen {Width} {Height}\nfirst-frame {FirstFrame}\n"));
        foreach (var a in Args) w.Write("arg " + Escape(a) + "\n");
        w.Write("profile " + (Profile is null ? "-" : Convert.ToBase64String(Profile)) + "\n");
        w.Write("frames\n");
    }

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

    /// <summary>Reads a tape; null with a one-line reason when the file cannot be used.</summary>
    public static SessionTape? Load(string path, out string? error)
    {
        error = null;
        string[] lines;
        try
        {
            lines = File.ReadAllLines(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"cannot read the replay {path}: {e.Message}";
            return null;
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
                    case "clock": tape.StartTicks = Long(parts[0]); tape.UtcOffsetTicks = Long(parts[1]); break;
                    case "screen": tape.Width = Int(parts[0]); tape.Height = Int(parts[1]); break;
                    case "first-frame": tape.FirstFrame = Int(parts[0]); break;
                    case "arg": tape.Args.Add(Unescape(value)); break;
                    case "profile": tape.Profile = value == "-" ? null : Convert.FromBase64String(value); break;
                    default: throw new FormatException($"unknown header line \"{key}\"");
                }
            }
            if (i >= lines.Length) throw new FormatException("no \"frames\" line");
            for (i++; i < lines.Length && lines[i] != "end"; i++)
            {
                if (lines[i].Length == 0) continue;
                tape.Frames.Add(ParseFrame(lines[i]));
            }
        }
        catch (Exception e) when (e is FormatException or IndexOutOfRangeException or OverflowException or ArgumentException)
        {
            error = $"{path} line {i + 1}: {e.Message}";
            return null;
        }
        return tape;
    }

    private static TapeFrame ParseFrame(string line)
    {
        var p = line.Split(' ');
        if (p[0] != "f") throw new FormatException("a frame line starts with \"f\"");
        var k = 1;
        var f = new TapeFrame
        {
            Dt = Bits(p[k++]),
            Width = Int(p[k++]),
            Height = Int(p[k++]),
            Focused = Int(p[k]) == 1,
            Background = Int(p[k++]) == 2,
            ClockTicks = Long(p[k++]),
            Wheel = Bits(p[k++]),
        };
        var pointers = Int(p[k++]);
        for (var j = 0; j < pointers; j++)
        {
            var kind = (PointerEventKind)Int(p[k++]);
            if (!Enum.IsDefined(kind)) throw new FormatException($"unknown pointer event {(int)kind}");
            var x = Bits(p[k++]);
            var y = Bits(p[k++]);
            f.Pointer.Add(new PointerEvent(kind, new Vector2(x, y)));
        }
        var keys = Int(p[k++]);
        for (var j = 0; j < keys; j++)
        {
            var key = (KeyCode)Int(p[k++]);
            if (!Enum.IsDefined(key)) throw new FormatException($"unknown key {(int)key}");
            f.Keys.Add(new KeyEvent(key, Int(p[k++]) != 0));
        }
        if (!(f.Dt >= 0f && f.Dt <= 1f) || f.Width < 1 || f.Height < 1) throw new FormatException("a frame's length or window size is out of range");
        return f;
    }

    private static int Int(string s) => int.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture);
    private static long Long(string s) => long.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture);
    private static float Bits(string s) => BitConverter.Int32BitsToSingle(int.Parse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture));

    private static string Escape(string s) => s.Replace("\\", "\\\\").Replace("\n", "\\n");
    private static string Unescape(string s) => s.Replace("\\n", "\n").Replace("\\\\", "\\");
}
