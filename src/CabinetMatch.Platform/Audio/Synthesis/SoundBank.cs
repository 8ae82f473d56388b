using CabinetMatch.Platform.Assets;

namespace CabinetMatch.Platform.Audio.Synthesis;

/// <summary>
/// The synthesized clips of a sound library, loadable by resource path once ready. For a device that plays sound
/// they are rendered on a worker thread, so start-up does not wait; for a silent output they are clips of silence
/// of the right length, ready at once.
/// </summary>
public sealed class SoundBank
{
    private static bool _loaderInstalled;

    private readonly SoundLibrary _library;
    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);
    private Task<List<AudioClip>>? _rendering;
    private readonly List<string> _notes = new();

    private SoundBank(SoundLibrary library) => _library = library;

    /// <summary>The bank that answers <see cref="Resources.Load{T}"/> for audio clips.</summary>
    public static SoundBank? Current { get; private set; }

    /// <summary>True once every clip can be had.</summary>
    public bool IsReady { get; private set; }

    /// <summary>The library the clips come from.</summary>
    public SoundLibrary Library => _library;

    /// <summary>
    /// Opens a bank over <paramref name="library"/> and makes it current; when <paramref name="audible"/> the clips are
    /// loaded from <paramref name="cache"/> or rendered (and kept there) on a worker thread.
    /// </summary>
    public static SoundBank Open(SoundLibrary library, bool audible, SoundCache? cache = null)
    {
        InstallLoader();
        var bank = new SoundBank(library);
        if (audible)
        {
            bank._rendering = Task.Run(() => bank.LoadOrRender(cache));
        }
        else
        {
            foreach (var (path, score) in library.Scores) bank._clips[path] = AudioClip.CreateSilent(path, score.SampleCount, Score.SampleRate);
            bank.IsReady = true;
        }
        Current = bank;
        return bank;
    }

    /// <summary>Takes in the rendered clips when the worker has finished; call from the main thread. True once ready.</summary>
    public bool Poll()
    {
        if (IsReady || _rendering is not { IsCompleted: true } task) return IsReady;
        IsReady = true;
        foreach (var note in _notes) Scene.Log.Info(note);
        if (task.IsCompletedSuccessfully)
        {
            foreach (var clip in task.Result) _clips[clip.name] = clip;
        }
        else
        {
            Scene.Log.Error("the sounds could not be made, so the game plays silently: " + task.Exception?.GetBaseException().Message);
        }
        return true;
    }

    /// <summary>The clip under a resource path, or null (unknown path, or not ready yet).</summary>
    public AudioClip? Get(string path) => _clips.GetValueOrDefault(path);

    /// <summary>Where the clips came from, once ready: "cache" or "rendered" (null for silent clips).</summary>
    public string? Source { get; private set; }

    // On the worker thread: only the notes list and Source are written, and read after the task completes.
    private List<AudioClip> LoadOrRender(SoundCache? cache)
    {
        string? readProblem = null;
        if (cache?.TryRead(_library.ContentHash, out readProblem) is { } cached && cached.Count == _library.Scores.Count)
        {
            Source = "cache";
            return cached;
        }
        if (readProblem is not null) _notes.Add(readProblem);
        var clips = RenderAll(_library);
        Source = "rendered";
        if (cache is not null && !cache.Write(_library.ContentHash, clips, out var writeProblem)) _notes.Add(writeProblem!);
        return clips;
    }

    /// <summary>Long clips rendered at once at most: each needs two working copies of its length while it renders.</summary>
    public const int LongClipsAtOnce = 2;

    /// <summary>A clip at least this long counts as long (the music).</summary>
    public const double LongClipSeconds = 20;

    /// <summary>
    /// Renders every clip of <paramref name="library"/>, several at once, leaving a core to the game: the short ones all
    /// together, the long ones <see cref="LongClipsAtOnce"/> at a time, longest first, so memory stays bounded.
    /// </summary>
    public static List<AudioClip> RenderAll(SoundLibrary library)
    {
        var scores = library.Scores.ToArray();
        var clips = new AudioClip[scores.Length];
        var cores = Math.Max(1, Environment.ProcessorCount - 1);
        var longOnes = Enumerable.Range(0, scores.Length).Where(i => scores[i].Value.Seconds >= LongClipSeconds)
            .OrderByDescending(i => scores[i].Value.Seconds).ToArray();
        var shortOnes = Enumerable.Range(0, scores.Length).Where(i => scores[i].Value.Seconds < LongClipSeconds).ToArray();
        void RenderOne(int i)
        {
            var (path, score) = scores[i];
            clips[i] = AudioClip.Adopt(path, Synthesizer.Render(score, SoundLibrary.SeedOf(path)), Score.SampleRate);
        }
        var music = Task.Run(() => Parallel.ForEach(longOnes, new ParallelOptions { MaxDegreeOfParallelism = Math.Min(cores, LongClipsAtOnce) }, RenderOne));
        Parallel.ForEach(shortOnes, new ParallelOptions { MaxDegreeOfParallelism = cores }, RenderOne);
        music.GetAwaiter().GetResult();
        return clips.ToList();
    }

    private static void InstallLoader()
    {
        if (_loaderInstalled) return;
        _loaderInstalled = true;
        Resources.AddLoader<AudioClip>(path => Current?.Get(path));
    }
}
