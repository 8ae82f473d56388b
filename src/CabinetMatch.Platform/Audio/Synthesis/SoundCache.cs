using System.Text;
using CabinetMatch.Platform.Storage;

namespace CabinetMatch.Platform.Audio.Synthesis;

/// <summary>
/// Rendered clips kept in a folder under the digest of the files they came from, as 16-bit samples, so a later start
/// loads them instead of rendering again. One digest is kept; a file that cannot be read is simply made again.
/// </summary>
public sealed class SoundCache(string folder)
{
    private static readonly byte[] Magic = "CMSOUND1"u8.ToArray();

    /// <summary>The cache file of a library digest.</summary>
    public string FileOf(string contentHash) => Path.Combine(folder, contentHash + ".sounds");

    /// <summary>The clips stored under <paramref name="contentHash"/>, or null when there are none or the file is damaged.</summary>
    public List<AudioClip>? TryRead(string contentHash, out string? problem)
    {
        problem = null;
        var file = FileOf(contentHash);
        try
        {
            var stream = SafeFile.OpenRead(file, FileLimits.SoundCache, out var refused);
            if (stream is null)
            {
                if (refused is not null) problem = $"the sound cache {file} is not read ({refused}); the sounds are made again";
                return null;
            }
            using var reader = new BinaryReader(stream, Encoding.UTF8);
            if (!reader.ReadBytes(Magic.Length).AsSpan().SequenceEqual(Magic)) throw new InvalidDataException("not a sound cache");
            var count = reader.ReadInt32();
            // Every clip takes at least its name's length byte and two counts: a count the file cannot hold is refused before a list is made.
            if (count < 0 || count > Remaining(stream) / 9) throw new InvalidDataException("bad clip count");
            var clips = new List<AudioClip>(count);
            for (var c = 0; c < count; c++)
            {
                var name = reader.ReadString();
                var rate = reader.ReadInt32();
                var samples = reader.ReadInt32();
                if (rate <= 0 || samples < 0 || samples > rate * 3600L) throw new InvalidDataException($"bad clip '{name}'");
                if (samples * 2L > Remaining(stream)) throw new EndOfStreamException($"clip '{name}' is cut short");
                var bytes = reader.ReadBytes(samples * 2);
                if (bytes.Length != samples * 2) throw new EndOfStreamException($"clip '{name}' is cut short");
                var data = new float[samples];
                for (var i = 0; i < samples; i++) data[i] = BitConverter.ToInt16(bytes, i * 2) / 32767f;
                clips.Add(AudioClip.Adopt(name, data, rate));
            }
            return clips;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or ArgumentException)
        {
            problem = $"the sound cache {file} could not be read ({e.Message}); the sounds are made again";
            return null;
        }
    }

    private static long Remaining(Stream stream) => stream.Length - stream.Position;

    /// <summary>Stores <paramref name="clips"/> under <paramref name="contentHash"/> and drops older digests; false when the folder cannot be written.</summary>
    public bool Write(string contentHash, IReadOnlyList<AudioClip> clips, out string? problem)
    {
        problem = null;
        var file = FileOf(contentHash);
        try
        {
            Directory.CreateDirectory(folder);
            var temp = file + ".tmp";
            using (var writer = new BinaryWriter(File.Create(temp), Encoding.UTF8))
            {
                writer.Write(Magic);
                writer.Write(clips.Count);
                foreach (var clip in clips)
                {
                    writer.Write(clip.name);
                    writer.Write(clip.frequency);
                    writer.Write(clip.samples);
                    var bytes = new byte[clip.samples * 2];
                    var data = clip.Data;
                    for (var i = 0; i < data.Length; i++) BitConverter.TryWriteBytes(bytes.AsSpan(i * 2), (short)Math.Round(data[i] * 32767f));
                    writer.Write(bytes);
                }
                writer.Flush();
            }
            File.Move(temp, file, overwrite: true);
            foreach (var old in Directory.GetFiles(folder, "*.sounds"))
            {
                if (old != file) File.Delete(old);
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"the sounds could not be kept in {folder} ({e.Message}); they are made again at the next start";
            return false;
        }
    }
}
