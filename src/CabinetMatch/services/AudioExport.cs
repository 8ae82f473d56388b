using System.Globalization;
using CabinetMatch.Platform.Audio;
using CabinetMatch.Platform.Audio.Synthesis;

namespace CabinetMatch;

/// <summary>--export-audio: renders every clip of the game and writes it as a WAV file, so a person can listen to them.</summary>
public static class AudioExport
{
    /// <summary>Writes the WAV files into <paramref name="folder"/>; returns the process exit code.</summary>
    public static int Run(string folder)
    {
        var library = GameSounds.LoadLibrary();
        foreach (var problem in library.Problems) Console.Error.WriteLine("cabinet-match: " + problem);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"cabinet-match: cannot write to '{folder}': {e.Message}");
            return 1;
        }
        foreach (var clip in SoundBank.RenderAll(library))
        {
            // "Audio/Music/Morning" becomes Music-Morning.wav.
            var name = clip.name[(GameSounds.Folder.Length + 1)..].Replace('/', '-') + ".wav";
            var path = Path.Combine(folder, name);
            WavFile.Write(path, clip);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{path}  {clip.length:0.00} s  peak {PeakDb(clip):0.0} dBFS"));
        }
        return library.Problems.Count == 0 ? 0 : 1;
    }

    private static double PeakDb(AudioClip clip)
    {
        var peak = 0f;
        foreach (var s in clip.Data) peak = Math.Max(peak, Math.Abs(s));
        return peak > 0 ? 20 * Math.Log10(peak) : double.NegativeInfinity;
    }
}
