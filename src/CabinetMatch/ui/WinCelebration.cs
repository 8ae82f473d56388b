using System.Numerics;
using CabinetMatch.Platform.Assets;
using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Rendering;
using CabinetMatch.Platform.Scene;
using CabinetMatch.Platform.Timing;

namespace CabinetMatch;

/// <summary>
/// A short party when a level is won: a warm glow swells behind a burst of confetti that rises, tumbles and
/// falls for under two seconds, above every panel so that it frames the win panel as it arrives. The pieces
/// are made once and reused; a celebration allocates nothing.
/// </summary>
public sealed class WinCelebration : Component
{
    public const float Seconds = 1.8f;
    private const int PieceCount = 72;
    private const float Gravity = -2100f;
    private const float GlowPeak = 0.75f;
    private const string GlowSprite = "Sprites/Fx/WinGlow";

    private static readonly Color[] Palette =
    [
        Color.FromBytes(255, 92, 122), Color.FromBytes(255, 196, 46), Color.FromBytes(72, 196, 255),
        Color.FromBytes(124, 222, 96), Color.FromBytes(176, 120, 255), Color.FromBytes(255, 140, 66),
    ];

    // Its own generator: the party must not take numbers from the one that deals the goods.
    private readonly Random _random = new(20261225);
    private readonly Piece[] _pieces = new Piece[PieceCount];
    private Image _glow = null!;
    private Node _layer = null!;
    private Action<bool>? _onLevelEnded;
    private float _t = -1f;

    /// <summary>True while the confetti flies.</summary>
    public bool IsPlaying => _t >= 0f;

    /// <summary>Adds the celebration layer to the overlay root.</summary>
    public static WinCelebration Build(Node canvas)
    {
        var root = UiBuild.Stretch(canvas, "WinCelebration");
        var layer = UiBuild.Stretch(root, "Layer");
        var glowNode = UiBuild.Rect(layer, "Glow", new Vector2(0.5f, 0.5f), new Vector2(0, 260), new Vector2(1300, 1300));
        var glow = UiBuild.Image(glowNode, new Color(1f, 1f, 1f, 0f), 0f, Resources.Load<Sprite>(GlowSprite) ?? RegisterGlow());
        var party = root.AddComponent<WinCelebration>();
        party._glow = glow;
        party._layer = layer;
        for (var i = 0; i < PieceCount; i++)
        {
            var node = UiBuild.Rect(layer, "Confetti", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(22, 34));
            party._pieces[i].Image = UiBuild.Image(node, Palette[i % Palette.Length], 5f);
        }
        layer.SetActive(false);
        return party;
    }

    private static Sprite RegisterGlow()
    {
        var p = new VectorPicture(256, 256);
        p.FillRect(new Rect(0, 0, 256, 256), Paint.Radial(new Vector2(128, 128), 128, Color.FromBytes(255, 248, 214, 255), Color.FromBytes(255, 220, 140, 0)));
        return Sprites.Register(GlowSprite, p, 1f);
    }

    protected override void OnEnable()
    {
        _onLevelEnded ??= OnLevelEnded;
        TM_Game.LevelEnded += _onLevelEnded;
    }

    protected override void OnDisable()
    {
        TM_Game.LevelEnded -= _onLevelEnded;
        Stop();
    }

    private void OnLevelEnded(bool won)
    {
        if (won && !Node.IsDestroyed) Play();
    }

    /// <summary>Starts the celebration on top of everything in the overlay.</summary>
    public void Play()
    {
        _layer.SetActive(true);
        Node.SetAsLastSibling();
        _t = 0f;
        for (var i = 0; i < PieceCount; i++)
        {
            ref var p = ref _pieces[i];
            // Two cannons at the lower corners shoot up and inwards; a few pieces pop from the middle.
            var side = i % 3 == 2 ? 0f : (i % 3 == 0 ? -1f : 1f);
            p.Position = new Vector2(side * 470f + Range(-60f, 60f), side == 0f ? Range(100f, 300f) : Range(-520f, -380f));
            var speed = Range(1500f, 2300f);
            var angle = side == 0f ? Range(60f, 120f) : 90f - side * Range(12f, 38f);
            p.Velocity = new Vector2(MathF.Cos(angle * MathUtil.Deg2Rad), MathF.Sin(angle * MathUtil.Deg2Rad)) * speed;
            p.Spin = Range(-540f, 540f);
            p.Flip = Range(6f, 14f);
            p.Phase = Range(0f, MathF.Tau);
            p.Angle = Range(0f, 360f);
            p.Image.color = p.Image.color.WithAlpha(1f);
        }
        Advance(0f);
    }

    protected override void Update()
    {
        if (_t < 0f) return;
        _t += Time.deltaTime;
        if (_t >= Seconds)
        {
            Stop();
            return;
        }
        Advance(Time.deltaTime);
    }

    private void Stop()
    {
        _t = -1f;
        _layer.SetActive(false);
    }

    private void Advance(float dt)
    {
        var fade = Math.Clamp((Seconds - _t) / 0.45f, 0f, 1f);
        for (var i = 0; i < PieceCount; i++)
        {
            ref var p = ref _pieces[i];
            // Air holds light paper: speed bleeds away, so the fall becomes a flutter.
            p.Velocity = (p.Velocity + new Vector2(0f, Gravity * dt)) * MathF.Exp(-1.6f * dt);
            p.Position += p.Velocity * dt;
            p.Angle += p.Spin * dt;
            p.Phase += p.Flip * dt;
            var node = p.Image.Node;
            RectTransform.Of(node).anchoredPosition = p.Position;
            node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, p.Angle * MathUtil.Deg2Rad);
            node.LocalScale = new Vector3(MathF.Cos(p.Phase), 1f, 1f);
            p.Image.color = p.Image.color.WithAlpha(fade);
        }
        var swell = _t < 0.25f ? _t / 0.25f : Math.Clamp(1f - (_t - 0.25f) / 1.1f, 0f, 1f);
        _glow.color = _glow.color.WithAlpha(GlowPeak * swell);
        _glow.Node.LocalScale = new Vector3(0.7f + 0.5f * MathF.Min(1f, _t / 0.6f));
    }

    private float Range(float min, float max) => min + (float)_random.NextDouble() * (max - min);

    private struct Piece
    {
        public Image Image;
        public Vector2 Position;
        public Vector2 Velocity;
        public float Angle;
        public float Spin;
        public float Phase;
        public float Flip;
    }
}
