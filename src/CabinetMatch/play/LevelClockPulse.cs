using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Rendering;
using CabinetMatch.Platform.Scene;
using CabinetMatch.Platform.Timing;

namespace CabinetMatch;

/// <summary>
/// The level clock warns in its last seconds: under <see cref="WarnSeconds"/> it beats once a second and its
/// digits warm from ink to red. Frozen or with time to spare it rests at its own size and colour.
/// </summary>
public sealed class LevelClockPulse : Component
{
    public const float WarnSeconds = 10f;
    private const float BeatScale = 0.12f;
    private static readonly Color Warm = Color.FromBytes(232, 64, 48);

    public Node m_Clock_Tra = null!;
    public Text m_Time_Text = null!;
    private Color _restColor;
    private bool _resting = true;
    private int _tickedSecond = -1;

    protected override void Awake() => _restColor = m_Time_Text.color;

    /// <summary>True while the clock is beating.</summary>
    public bool IsWarning => !_resting;

    protected override void Update()
    {
        var play = UI_Play.instance;
        var left = play?.curLevelTime ?? float.PositiveInfinity;
        var warn = play is not null && !play.isCoolTime && left > 0f && left < WarnSeconds
            && GameManager.instance?.gameState == GameState.Playing;
        if (!warn)
        {
            Rest();
            return;
        }
        _resting = false;
        // One tick as each whole second begins.
        var second = (int)MathF.Ceiling(left);
        if (second != _tickedSecond)
        {
            _tickedSecond = second;
            CM_Music.instance?.OnPlay_ClockTick(second);
        }
        // A quick swell at each whole second, then a slow settle, like a heartbeat.
        var phase = left - MathF.Floor(left);
        var beat = phase > 0.8f ? (1f - phase) / 0.2f : phase / 0.8f;
        var urgency = 1f - left / WarnSeconds;
        m_Clock_Tra.LocalScale = new System.Numerics.Vector3(1f + BeatScale * beat * (0.5f + 0.5f * urgency));
        m_Time_Text.color = Color.Lerp(_restColor, Warm, 0.55f + 0.45f * urgency);
    }

    protected override void OnDisable() => Rest();

    private void Rest()
    {
        _tickedSecond = -1;
        if (_resting) return;
        _resting = true;
        m_Clock_Tra.LocalScale = System.Numerics.Vector3.One;
        m_Time_Text.color = _restColor;
    }
}
