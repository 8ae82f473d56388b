using System.Numerics;
using CabinetMatch.Platform.Device;
using CabinetMatch.Platform.Physics;
using CabinetMatch.Platform.Scene;

namespace CabinetMatch.Platform.Rendering;

/// <summary>
/// A perspective camera looking along its node's +Z (X right, Y up), drawn over a soft vertical gradient.
/// Screen points are pixels with the origin at the bottom left.
/// </summary>
public sealed class Camera : Component
{
    private ComponentSet<Camera>? _set;

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView { get; set; } = 60f;

    /// <summary>Distance of the near clipping plane; ray casts from the screen start there.</summary>
    public float nearClipPlane { get; set; } = 0.3f;

    /// <summary>Distance of the far clipping plane.</summary>
    public float farClipPlane { get; set; } = 1000f;

    /// <summary>Background colour at the top of the screen.</summary>
    public Color backgroundTop { get; set; } = Color.FromBytes(196, 222, 245);

    /// <summary>Background colour at the bottom of the screen.</summary>
    public Color backgroundBottom { get; set; } = Color.FromBytes(236, 226, 214);

    /// <summary>Colour of the soft lights drifting over the background; its alpha is their strength (0 = none).</summary>
    public Color backgroundGlow { get; set; } = Color.clear;

    /// <summary>Marks the camera that <see cref="main"/> returns when several are enabled.</summary>
    public bool isMainCamera { get; set; }

    /// <summary>Same as <see cref="Component.Enabled"/>.</summary>
    public bool enabled
    {
        get => Enabled;
        set => Enabled = value;
    }

    /// <summary>Width of the screen in pixels.</summary>
    public int pixelWidth => Screen.width;

    /// <summary>Height of the screen in pixels.</summary>
    public int pixelHeight => Screen.height;

    /// <summary>Width over height of the screen.</summary>
    public float aspect => Screen.width / (float)Screen.height;

    /// <summary>The first enabled camera marked main, else the first enabled camera; null when there is none.</summary>
    public static Camera? main => FindMain(World.CurrentOrNull);

    /// <summary>The main camera of a given world.</summary>
    public static Camera? FindMain(World? world)
    {
        if (world is null) return null;
        var cameras = world.Set<Camera>().Items;
        for (var i = 0; i < cameras.Count; i++)
        {
            if (cameras[i].isMainCamera && cameras[i].IsActiveAndEnabled) return cameras[i];
        }
        for (var i = 0; i < cameras.Count; i++)
        {
            if (cameras[i].IsActiveAndEnabled) return cameras[i];
        }
        return null;
    }

    /// <summary>World to camera space (row-vector matrix); the node's scale is ignored.</summary>
    public Matrix4x4 worldToCameraMatrix =>
        Matrix4x4.CreateTranslation(-Node.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(Node.Rotation));

    /// <summary>Camera space to clip space for the current screen aspect (OpenGL depth range).</summary>
    public Matrix4x4 projectionMatrix => Perspective(fieldOfView, aspect, nearClipPlane, farClipPlane);

    /// <summary>Pixel position (origin bottom left) of a world point; z is its distance along the camera's forward axis.</summary>
    public Vector3 WorldToScreenPoint(Vector3 position)
    {
        var v = Vector3.Transform(position, worldToCameraMatrix);
        var t = TanHalfFov;
        var ndcX = v.X / (v.Z * t * aspect);
        var ndcY = v.Y / (v.Z * t);
        return new Vector3((ndcX + 1f) * 0.5f * Screen.width, (ndcY + 1f) * 0.5f * Screen.height, v.Z);
    }

    /// <summary>The world point at a pixel position whose z is the distance along the camera's forward axis.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var view = ViewDirection(new Vector2(screen.X, screen.Y)) * screen.Z;
        return Node.Position + Vector3.Transform(view, Node.Rotation);
    }

    /// <summary>The ray from the near plane through a pixel position (origin bottom left).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var d = ViewDirection(screen);
        var rotation = Node.Rotation;
        var origin = Node.Position + Vector3.Transform(d * nearClipPlane, rotation);
        return new Ray(origin, Vector3.Transform(d, rotation));
    }

    /// <summary>The ray through a pixel position; z is ignored.</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    /// <summary>A left-handed perspective projection for row vectors mapping depth to the OpenGL range [-1, 1].</summary>
    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        near = MathF.Max(near, 1e-4f);
        far = MathF.Max(far, near * 1.001f);
        var f = 1f / MathF.Tan(ClampFov(fovDegrees) * MathUtil.Deg2Rad * 0.5f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (far - near), 1,
            0, 0, -2f * far * near / (far - near), 0);
    }

    private float TanHalfFov => MathF.Tan(ClampFov(fieldOfView) * MathUtil.Deg2Rad * 0.5f);

    private static float ClampFov(float fov) => float.IsFinite(fov) ? Math.Clamp(fov, 0.01f, 179f) : 60f;

    /// <summary>Camera-space direction through a pixel, scaled so that its z is 1.</summary>
    private Vector3 ViewDirection(Vector2 screen)
    {
        var t = TanHalfFov;
        var ndcX = screen.X / Screen.width * 2f - 1f;
        var ndcY = screen.Y / Screen.height * 2f - 1f;
        return new Vector3(ndcX * t * aspect, ndcY * t, 1f);
    }

    protected override void OnEnable()
    {
        _set = World?.Set<Camera>();
        _set?.Add(this);
    }

    protected override void OnDisable()
    {
        _set?.Remove(this);
        _set = null;
    }
}
