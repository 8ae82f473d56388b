namespace CabinetMatch.Platform.Rendering;

/// <summary>
/// An image held on the CPU as premultiplied RGBA bytes, rows from the top. The window backend uploads it once
/// and again whenever <see cref="version"/> changes; headless runs never upload anything.
/// </summary>
public sealed class Texture2D : IDisposable
{
    private static readonly List<object> ReleasedHandles = new();
    private byte[]? _pixels;
    private Action<Texture2D>? _producer;

    /// <summary>A transparent texture of the given size.</summary>
    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"texture size {width} x {height} must be positive");
        this.width = width;
        this.height = height;
    }

    /// <summary>A texture whose pixels are produced on first use (vector pictures, text), so headless runs skip the work.</summary>
    internal Texture2D(int width, int height, Action<Texture2D> producer) : this(width, height)
    {
        _producer = producer;
    }

    /// <summary>Width in pixels.</summary>
    public int width { get; }
    /// <summary>Height in pixels.</summary>
    public int height { get; }

    /// <summary>Raised by every <see cref="Apply"/>; the backend re-uploads when it differs from what it holds.</summary>
    public int version { get; private set; }

    /// <summary>Build smaller copies for drawing the texture scaled down (icons and sprites; text is drawn 1:1).</summary>
    public bool mipmaps { get; set; } = true;

    /// <summary>A name for log lines.</summary>
    public string name { get; set; } = "";

    /// <summary>True once disposed; a disposed texture is not drawn.</summary>
    public bool IsDisposed { get; private set; }

    /// <summary>True once the pixels exist (deferred textures produce them on first access).</summary>
    public bool HasPixels => _pixels is not null;

    /// <summary>Premultiplied RGBA bytes, 4 per pixel, rows from the top.</summary>
    public byte[] pixels
    {
        get
        {
            if (_pixels is null)
            {
                _pixels = new byte[width * height * 4];
                var producer = _producer;
                _producer = null;
                producer?.Invoke(this);
            }
            return _pixels;
        }
    }

    /// <summary>The window backend's copy (GPU texture); internal to the backends.</summary>
    internal object? BackendHandle { get; set; }

    /// <summary>Version the backend copy was made from.</summary>
    internal int BackendVersion { get; set; } = -1;

    /// <summary>Sets one pixel from a straight-alpha colour (y from the top).</summary>
    public void SetPixel(int x, int y, Color c)
    {
        var i = Index(x, y);
        var p = pixels;
        var a = Math.Clamp(c.a, 0f, 1f);
        p[i] = ToByte(c.r * a);
        p[i + 1] = ToByte(c.g * a);
        p[i + 2] = ToByte(c.b * a);
        p[i + 3] = ToByte(a);
    }

    /// <summary>Reads one pixel as a straight-alpha colour (y from the top).</summary>
    public Color GetPixel(int x, int y)
    {
        var i = Index(x, y);
        var p = pixels;
        var a = p[i + 3] / 255f;
        if (a <= 0) return Color.clear;
        return new Color(p[i] / 255f / a, p[i + 1] / 255f / a, p[i + 2] / 255f / a, a);
    }

    /// <summary>Marks the pixels as changed so the backend uploads them again.</summary>
    public void Apply() => version++;

    /// <summary>Drops the backend copy; the texture must not be drawn afterwards.</summary>
    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        if (BackendHandle is not null)
        {
            lock (ReleasedHandles) ReleasedHandles.Add(BackendHandle);
            BackendHandle = null;
        }
    }

    /// <summary>Moves the handles of disposed textures into <paramref name="into"/> so the backend frees them.</summary>
    internal static void TakeReleased(List<object> into)
    {
        lock (ReleasedHandles)
        {
            if (ReleasedHandles.Count == 0) return;
            into.AddRange(ReleasedHandles);
            ReleasedHandles.Clear();
        }
    }

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) throw new ArgumentOutOfRangeException(nameof(x), $"pixel ({x}, {y}) is outside {width} x {height}");
        return (y * width + x) * 4;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
}
