using System.Numerics;
using CabinetMatch.Platform.Rendering;
using CabinetMatch.Platform.Scene;
using CabinetMatch.Platform.Timing;

namespace CabinetMatch;

/// <summary>
/// Plays the merge effect over its short life: the flash and the ring grow and fade, and the sparkles burst out in
/// 3D, fall a little, shrink, tumble and fade. The sparkles share one mesh, so they are drawn as instances of one
/// draw. Played again each time its node is enabled (it comes from a pool), it allocates nothing.
/// </summary>
public sealed class MergeBurst : Component
{
    public float duration = 0.5f;
    public MeshRenderer? flash;
    public MeshRenderer? ring;
    public MeshRenderer[] sparkles = [];

    private const float Gravity = 2.4f;
    private const float SparkleSize = 0.3f;
    // Turns the sparkles' pattern from one burst to the next, so no two merges look alike.
    private const float GoldenTurn = 2.39996f;

    private static int _played;

    private float _time;
    private float _turn;
    private Color _flashColor;
    private Color _ringColor;
    private Color[] _sparkleColors = [];
    private Vector3[] _velocity = [];
    private bool _ready;

    protected override void Awake() => Prepare();

    protected override void OnEnable()
    {
        Prepare();
        _time = 0f;
        _turn = GoldenTurn * _played++;
        Apply(0f);
    }

    private void Prepare()
    {
        if (_ready) return;
        _ready = true;
        _flashColor = ColorOf(flash);
        _ringColor = ColorOf(ring);
        _sparkleColors = new Color[sparkles.Length];
        _velocity = new Vector3[sparkles.Length];
        for (var i = 0; i < sparkles.Length; i++) _sparkleColors[i] = ColorOf(sparkles[i]);
    }

    protected override void Update()
    {
        _time += Time.deltaTime;
        // The lower bound avoids dividing by a zero duration, and the clamp holds the final state
        // afterwards.
        Apply(MathUtil.Clamp01(_time / MathF.Max(duration, 1e-3f)));
    }

    private void Apply(float t)
    {
        var grow = 1f - (1f - t) * (1f - t) * (1f - t);
        var fade = 1f - t * t;
        Set(flash, 0.9f + 0.5f * grow, _flashColor, (1f - t) * (1f - t));
        Set(ring, 0.5f + 2.1f * grow, _ringColor, fade);
        var seconds = t * duration;
        var (sin, cos) = MathF.SinCos(_turn);
        for (var i = 0; i < sparkles.Length; i++)
        {
            if (t == 0f) _velocity[i] = Direction(i, sparkles.Length, sin, cos) * (3.2f + 1.4f * ((i * 7) % 5) / 4f);
            var s = sparkles[i];
            var p = _velocity[i] * (seconds * (1f - 0.45f * t)) + new Vector3(0f, -Gravity * seconds * seconds, 0f);
            s.Node.LocalPosition = p;
            s.Node.LocalScale = new Vector3(SparkleSize * (1f - 0.7f * t));
            s.Node.LocalRotation = Quaternion.CreateFromYawPitchRoll(9f * seconds + i, 7f * seconds, 0f);
            s.material?.SetColor(Material.ColorProperty, _sparkleColors[i].WithAlpha(_sparkleColors[i].a * fade));
        }
    }

    /// <summary>Spread evenly over the half of the sphere towards the camera (-z), turned about the view axis.</summary>
    private static Vector3 Direction(int i, int count, float sin, float cos)
    {
        var y = 1f - 2f * (i + 0.5f) / count;
        var r = MathF.Sqrt(MathF.Max(0f, 1f - y * y));
        var a = GoldenTurn * i;
        var x = MathF.Cos(a) * r;
        var z = -MathF.Abs(MathF.Sin(a) * r) * 0.8f - 0.2f;
        return Vector3.Normalize(new Vector3(x * cos - y * sin, x * sin + y * cos, z));
    }

    private static void Set(MeshRenderer? r, float scale, Color color, float alpha)
    {
        if (r is null) return;
        r.Node.LocalScale = new Vector3(scale);
        r.material?.SetColor(Material.ColorProperty, color.WithAlpha(color.a * alpha));
    }

    private static Color ColorOf(MeshRenderer? r) => r?.material?.GetColor(Material.ColorProperty) ?? Color.white;
}
