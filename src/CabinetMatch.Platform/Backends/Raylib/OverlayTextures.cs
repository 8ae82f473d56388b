using Raylib_cs;
using RL = Raylib_cs.Raylib;
using Texture2D = CabinetMatch.Platform.Rendering.Texture2D;

namespace CabinetMatch.Platform.Backends.Raylib;

/// <summary>GPU copies of overlay textures: uploaded on first draw, re-uploaded when their version changes, freed when disposed.</summary>
internal sealed class OverlayTextures : IDisposable
{
    private sealed class Gpu
    {
        public Raylib_cs.Texture2D Texture;
    }

    private readonly List<object> _released = new();
    private readonly List<Gpu> _live = new();

    /// <summary>The GL id of the texture, uploading it when it is new or changed; 0 when it cannot be drawn.</summary>
    public unsafe uint Id(Texture2D texture)
    {
        if (texture.IsDisposed) return 0;
        var gpu = texture.BackendHandle as Gpu;
        if (gpu is not null && texture.BackendVersion == texture.version) return gpu.Texture.Id;

        var pixels = texture.pixels;
        fixed (byte* data = pixels)
        {
            if (gpu is not null && gpu.Texture.Width == texture.width && gpu.Texture.Height == texture.height && gpu.Texture.Mipmaps <= 1 && !texture.mipmaps)
            {
                RL.UpdateTexture(gpu.Texture, data);
            }
            else
            {
                if (gpu is not null) Unload(gpu);
                gpu = new Gpu();
                gpu.Texture = texture.mipmaps ? LoadWithMipmaps(texture) : Load(data, texture.width, texture.height, 1);
                if (gpu.Texture.Id == 0) return 0;
                RL.SetTextureFilter(gpu.Texture, gpu.Texture.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
                // Clamped so bilinear filtering at a sprite's edge never picks up the opposite edge.
                RL.SetTextureWrap(gpu.Texture, TextureWrap.Clamp);
                _live.Add(gpu);
                texture.BackendHandle = gpu;
            }
        }
        texture.BackendVersion = texture.version;
        return gpu.Texture.Id;
    }

    private static unsafe Raylib_cs.Texture2D Load(byte* data, int width, int height, int levels)
    {
        var image = new Image { Data = data, Width = width, Height = height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
        return RL.LoadTextureFromImage(image);
    }

    private static unsafe Raylib_cs.Texture2D LoadWithMipmaps(Texture2D texture)
    {
        var chain = MipChain.Build(texture.pixels, texture.width, texture.height, out var levels);
        fixed (byte* data = chain) return Load(data, texture.width, texture.height, levels);
    }

    /// <summary>Frees the GPU copies of textures disposed since the last frame.</summary>
    public void FreeReleased()
    {
        Texture2D.TakeReleased(_released);
        for (var i = 0; i < _released.Count; i++)
        {
            if (_released[i] is Gpu gpu) Unload(gpu);
        }
        _released.Clear();
    }

    private void Unload(Gpu gpu)
    {
        if (gpu.Texture.Id != 0) RL.UnloadTexture(gpu.Texture);
        gpu.Texture = default;
        _live.Remove(gpu);
    }

    public void Dispose()
    {
        FreeReleased();
        for (var i = _live.Count - 1; i >= 0; i--) Unload(_live[i]);
    }
}
