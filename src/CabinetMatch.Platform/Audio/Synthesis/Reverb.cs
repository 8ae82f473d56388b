/*
 * Replaces a mono signal in place with its echoes alone, without the dry sound. Each sample feeds
 * all the combs, and their summed output runs through the all-passes in turn. Delay lines and
 * positions persist between Process calls, so successive blocks continue one tail and unrelated
 * signals need separate instances.
 */
namespace CabinetMatch.Platform.Audio.Synthesis;

/// <summary>A small mono room: eight damped feedback combs in parallel, then four all-passes to smear the echoes.</summary>
internal sealed class Reverb
{
    /// <summary>Seconds the room takes to fall silent at its largest size.</summary>
    public const double LongestTail = 3.0;

    /// <summary>
    /// Delays in samples: at 44100 Hz the shortest, 1116, lets the first echo out after about 25
    /// ms.
    /// </summary>
    private static readonly int[] CombLengths = [1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617];
    private static readonly int[] AllpassLengths = [556, 441, 341, 225];

    private readonly float[][] _combs = CombLengths.Select(n => new float[n]).ToArray();
    private readonly float[] _combLow = new float[CombLengths.Length];
    private readonly int[] _combPos = new int[CombLengths.Length];
    private readonly float[][] _allpasses = AllpassLengths.Select(n => new float[n]).ToArray();
    private readonly int[] _allpassPos = new int[AllpassLengths.Length];
    private readonly float _feedback;
    private const float Damping = 0.3f;

    /// <summary>
    /// Gives 0.7 for room 0 and 0.96 for room 1; staying below 1 makes the echoes die away.
    /// </summary>
    public Reverb(float room) => _feedback = 0.7f + 0.26f * Math.Clamp(room, 0f, 1f);

    /// <summary>Replaces <paramref name="signal"/> by its reverberation.</summary>
    public void Process(Span<float> signal)
    {
        for (var i = 0; i < signal.Length; i++)
        {
            var input = signal[i] * 0.12f;
            var sum = 0f;
            for (var c = 0; c < _combs.Length; c++)
            {
                var line = _combs[c];
                var pos = _combPos[c];
                // Read before the slot is overwritten, so this is the value stored one full line
                // length ago.
                var delayed = line[pos];
                // Low-passes what is fed back, so high frequencies fade faster than low ones.
                _combLow[c] = delayed * (1 - Damping) + _combLow[c] * Damping;
                line[pos] = input + _combLow[c] * _feedback;
                _combPos[c] = pos + 1 == line.Length ? 0 : pos + 1;
                sum += delayed;
            }
            for (var a = 0; a < _allpasses.Length; a++)
            {
                var line = _allpasses[a];
                var pos = _allpassPos[a];
                var delayed = line[pos];
                line[pos] = sum + delayed * 0.5f;
                sum = delayed - sum;
                _allpassPos[a] = pos + 1 == line.Length ? 0 : pos + 1;
            }
            signal[i] = sum;
        }
    }
}
