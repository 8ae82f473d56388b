using CabinetMatch.Platform.Input;

namespace CabinetMatch.Platform.Replay;

/// <summary>
/// Keeps what each frame saw from outside: always the last minutes in memory (written out when something fails,
/// so a bug report is one file), and the whole session in a file when asked. Recording allocates nothing per frame.
/// </summary>
public sealed class SessionRecorder : IDisposable
{
    /// <summary>Frames kept in memory: three minutes at 60 frames a second.</summary>
    public const int DefaultTailFrames = 3 * 60 * 60;

    private readonly SessionTape _header;
    private readonly TapeFrame[] _ring;
    private readonly TapeFrame _current = new();
    private StreamWriter? _stream;
    private int _next;
    private int _count;

    /// <summary>Starts a recording whose tape begins with <paramref name="header"/> (its frames are not used).</summary>
    public SessionRecorder(SessionTape header, int tailFrames = DefaultTailFrames)
    {
        _header = header;
        _ring = new TapeFrame[Math.Max(1, tailFrames)];
        for (var i = 0; i < _ring.Length; i++) _ring[i] = new TapeFrame();
    }

    /// <summary>Frames recorded so far.</summary>
    public int Frames { get; private set; }

    /// <summary>Also writes the whole session to <paramref name="path"/> as it goes.</summary>
    public void StreamTo(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir is not null) Directory.CreateDirectory(dir);
        _stream = new StreamWriter(path, append: false);
        _header.FirstFrame = 0;
        _header.WriteHeader(_stream);
    }

    /// <summary>Keeps one frame's outside input.</summary>
    public void Record(float dt, int width, int height, bool focused, bool background, long clockTicks, List<PointerEvent> pointer, List<KeyEvent> keys, float wheel)
    {
        var f = _current;
        f.Dt = dt;
        f.Width = width;
        f.Height = height;
        f.Focused = focused;
        f.Background = background;
        f.ClockTicks = clockTicks;
        f.Wheel = wheel;
        f.Pointer.Clear();
        f.Pointer.AddRange(pointer);
        f.Keys.Clear();
        f.Keys.AddRange(keys);
        _ring[_next].CopyFrom(f);
        _next = (_next + 1) % _ring.Length;
        if (_count < _ring.Length) _count++;
        Frames++;
        if (_stream is null) return;
        try
        {
            _header.WriteFrame(_stream, f);
            // Handed to the system every frame, so a killed session keeps its tape and a watcher sees it live.
            _stream.Flush();
        }
        catch (IOException e)
        {
            Scene.Log.Error($"the recording stopped: it could not be written ({e.Message}); play goes on");
            DropStream();
        }
    }

    private void DropStream()
    {
        try
        {
            _stream?.Dispose();
        }
        catch (IOException)
        {
            // Already reported; what reached the disk is kept.
        }
        _stream = null;
    }

    /// <summary>Writes the frames kept in memory as a tape; a whole replay when the session is still that short.</summary>
    public bool WriteTail(string path)
    {
        try
        {
            var tape = new SessionTape
            {
                Version = _header.Version,
                Seed = _header.Seed,
                StartTicks = _header.StartTicks,
                UtcOffsetTicks = _header.UtcOffsetTicks,
                Width = _header.Width,
                Height = _header.Height,
                FirstFrame = Frames - _count,
                Profile = _header.Profile,
            };
            tape.Args.AddRange(_header.Args);
            var start = (_next - _count + _ring.Length) % _ring.Length;
            for (var i = 0; i < _count; i++) tape.Frames.Add(_ring[(start + i) % _ring.Length]);
            tape.Save(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Ends the session file.</summary>
    public void Dispose()
    {
        if (_stream is null) return;
        try
        {
            _stream.Write("end\n");
        }
        catch (IOException e)
        {
            Scene.Log.Error($"the recording could not be ended ({e.Message})");
        }
        DropStream();
    }
}
