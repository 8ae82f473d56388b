using CabinetMatch.Platform.Scene;

namespace CabinetMatch.Platform.Overlay;

/// <summary>Clips drawing and ray casts of everything below to this element's rectangle (its bounding box when rotated).</summary>
public sealed class RectMask : Component
{
}
