using CabinetMatch.Platform.Scene;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace CabinetMatch.Platform.Backends.Raylib;

/// <summary>Draws the scene's mesh renderers from the main camera.</summary>
internal sealed class Renderer3D : IDisposable
{
    public void Draw(World world, int width, int height)
    {
        RL.ClearBackground(new Color(120, 160, 210, 255));
    }

    public void Dispose() { }
}
