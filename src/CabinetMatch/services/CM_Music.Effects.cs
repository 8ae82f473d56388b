using CabinetMatch.Platform.Audio;
using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Timing;

namespace CabinetMatch;

/// <summary>The short effects of the interface, the props, the clock and the cabinet, and the merge chime that climbs in a combo.</summary>
public sealed partial class CM_Music
{
    /// <summary>A merge within this many seconds of the last one sounds a step higher.</summary>
    public const float ComboSeconds = 2f;

    /// <summary>Coin ticks closer together than this are heard as one.</summary>
    public const float CoinTickSeconds = 0.1f;

    // Steps of a major scale: a combo climbs it and holds at the octave.
    private static readonly int[] ComboSteps = [0, 2, 4, 5, 7, 9, 11, 12];

    // The last three seconds of the clock tick a little higher each.
    private static readonly int[] LastSecondsSteps = [7, 4, 2];

    public AudioClip? m_Button_Sound;
    public AudioClip? m_Freeze_Sound;
    public AudioClip? m_Return_Sound;
    public AudioClip? m_ChestOpen_Sound;
    public AudioClip? m_CoinTick_Sound;
    public AudioClip? m_ClockTick_Sound;
    public AudioClip? m_Settle_Sound;

    /// <summary>How many merges in a row the combo has reached (0 for a first merge).</summary>
    public int comboStep;

    private float _lastMergeTime = float.NegativeInfinity;
    private float _lastCoinTick = float.NegativeInfinity;
    private Action<Button>? _onButton;

    public void OnPlay_Button() => Play(m_Button_Sound, 1f);
    public void OnPlay_Freeze() => Play(m_Freeze_Sound, 1f);
    public void OnPlay_Return() => Play(m_Return_Sound, 1f);
    public void OnPlay_ChestOpen() => Play(m_ChestOpen_Sound, 1f);
    public void OnPlay_Settle() => Play(m_Settle_Sound, 1f);

    /// <summary>One soft tick of a counter stepping up; ticks that come too close together are dropped.</summary>
    public void OnPlay_CoinTick()
    {
        var now = Time.unscaledTime;
        if (now - _lastCoinTick < CoinTickSeconds) return;
        _lastCoinTick = now;
        Play(m_CoinTick_Sound, 0.6f);
    }

    /// <summary>The clock's tick with <paramref name="secondsLeft"/> whole seconds to go: higher in the last three.</summary>
    public void OnPlay_ClockTick(int secondsLeft)
    {
        var semitones = secondsLeft is >= 1 and <= 3 ? LastSecondsSteps[secondsLeft - 1] : 0;
        Play(m_ClockTick_Sound, 1f, Semitones(semitones));
    }

    /// <summary>The pitch of the next merge chime: a step up within <see cref="ComboSeconds"/> of the last merge, back to the start after.</summary>
    private float ComboPitch()
    {
        var now = Time.time;
        comboStep = now - _lastMergeTime <= ComboSeconds ? Math.Min(comboStep + 1, ComboSteps.Length - 1) : 0;
        _lastMergeTime = now;
        return Semitones(ComboSteps[comboStep]);
    }

    private static float Semitones(int steps) => MathF.Pow(2f, steps / 12f);

    private void StartEffects()
    {
        _onButton ??= _ => OnPlay_Button();
        Button.Clicked -= _onButton;
        Button.Clicked += _onButton;
    }

    private void StopEffects()
    {
        if (_onButton is not null) Button.Clicked -= _onButton;
    }
}
