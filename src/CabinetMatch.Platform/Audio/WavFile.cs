namespace CabinetMatch.Platform.Audio;

/// <summary>Writes clips as 16-bit PCM WAV files, which every player opens.</summary>
public static class WavFile
{
    /// <summary>Writes <paramref name="clip"/> to <paramref name="path"/> (through a temporary file, so a failed write leaves nothing half-done).</summary>
    public static void Write(string path, AudioClip clip)
    {
        var data = clip.Data;
        var temp = path + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write))
        using (var w = new BinaryWriter(stream))
        {
            var bytes = data.Length * 2;
            w.Write("RIFF"u8);
            w.Write(36 + bytes);
            w.Write("WAVE"u8);
            w.Write("fmt "u8);
            w.Write(16);
            w.Write((short)1);
            w.Write((short)1);
            w.Write(clip.frequency);
            w.Write(clip.frequency * 2);
            w.Write((short)2);
            w.Write((short)16);
            w.Write("data"u8);
            w.Write(bytes);
            foreach (var s in data) w.Write((short)Math.Round(Math.Clamp(s, -1f, 1f) * short.MaxValue));
        }
        File.Move(temp, path, overwrite: true);
    }
}
