using CabinetMatch.Platform.Scene;

namespace CabinetMatch.Platform.Backends.Raylib;

/// <summary>Draws the overlay canvas over the 3D scene.</summary>
internal sealed class OverlayRenderer : IDisposable
{
    public void Draw(World world, int width, int height) { }

    public void Dispose() { }
}
