using System.Diagnostics;
using CabinetMatch.Platform.Analytics;
using CabinetMatch.Platform.Assets;
using CabinetMatch.Platform.Audio.Synthesis;
using CabinetMatch.Platform.Replay;
using CabinetMatch.Platform.Scene;
using CabinetMatch.Platform.Storage;
using CabinetMatch.Tests.Data;
using Xunit;

namespace CabinetMatch.Tests.Storage;

/// <summary>
/// Every reader of a file a player or a shared file controls meets things that are not what they should be: a named
/// pipe (which a plain open waits on for ever), a link to an endless device, a folder, a huge file and a count
/// that lies about what follows. Each gives one line within a second and nothing is thrown.
/// </summary>
[Collection("World")]
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class OddFileReaderTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly TempResources _res = new();

    public void Dispose()
    {
        _res.Dispose();
        _dir.Dispose();
    }

    private const string Hash = "abc123";

    /// <summary>Where each reader reads, and the reader itself giving the lines it reported.</summary>
    private (string Path, Func<string, List<string>> Read) ReaderOf(string reader) => reader switch
    {
        "profile" => (_dir.File("prefs.json"), path =>
        {
            var file = new PreferenceFile(path);
            Assert.Empty(file.Load());
            Assert.NotNull(file.LoadProblem);
            return [];
        }),
        "settings" => (_dir.File(GameSettings.OverrideFileName), _ =>
        {
            Assert.Null(GameSettings.Load(_dir.Path));
            Assert.Equal(5, GameSettings.Current.simulatedAds.rewardedSeconds);
            return [];
        }),
        "analytics" => (_dir.File("event-analytics.jsonl"), path =>
        {
            var file = new EventLogFile(path);
            file.Append("game_start", []);
            file.Append("game_start", []);
            return [];
        }),
        "analytics read back" => (_dir.File("event-analytics.jsonl"), path =>
        {
            Assert.Empty(EventLogFile.Read(path, out var problem));
            return Lines(problem);
        }),
        "tape" => (_dir.File("bug.replay"), path =>
        {
            Assert.Null(SessionTape.Load(path, out var error));
            return Lines(error);
        }),
        "language" => (Path.Combine(_res.Root, "Language", "English.txt"), _ =>
        {
            Assert.Null(Resources.Load<TextAsset>("Language/English"));
            return [];
        }),
        "table" => (_res.PathOf("Config/LevelConfig"), _ =>
        {
            Assert.Null(Resources.Load<TextAsset>("Config/LevelConfig"));
            return [];
        }),
        "template" => (_res.PathOf("Prefabs/Goods/Apple"), _ =>
        {
            Assert.Null(ContentReader.Open("Prefabs/Goods/Apple", out _, out var error));
            return Lines(error);
        }),
        "sound cache" => (new SoundCache(_dir.Path).FileOf(Hash), _ =>
        {
            Assert.Null(new SoundCache(_dir.Path).TryRead(Hash, out var problem));
            return Lines(problem);
        }),
        _ => throw new ArgumentException(reader),
    };

    private static List<string> Lines(string? line) => line is null ? [] : [line];

    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (var reader in new[] { "profile", "settings", "analytics", "analytics read back", "tape", "language", "table", "template", "sound cache" })
        {
            foreach (var thing in new[] { "named pipe", "device link", "folder", "huge file" })
            {
                // Appending never reads the file, so its size is no concern of the writer.
                if (!(reader == "analytics" && thing == "huge file")) data.Add(reader, thing);
            }
        }
        data.Add("tape", "lying count");
        data.Add("sound cache", "lying count");
        data.Add("sound cache", "lying clip length");
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void An_odd_file_gives_one_line_within_a_second_and_nothing_is_thrown(string reader, string thing)
    {
        var (path, read) = ReaderOf(reader);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        if (File.Exists(path)) File.Delete(path);
        Resources.ClearCache();
        var expected = Make(path, thing);
        // Something that did open the pipe would wait for a writer; this one comes far too late to pass the test.
        using var unblock = new CancellationTokenSource();
        if (thing == "named pipe") _ = Task.Delay(5000, unblock.Token).ContinueWith(_ => UnblockFifo(path), TaskScheduler.Default);
        var before = Log.Written;
        var clock = Stopwatch.StartNew();
        var memory = GC.GetAllocatedBytesForCurrentThread();

        var reported = read(path);

        clock.Stop();
        unblock.Cancel();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - memory;
        reported.AddRange(Log.Since(before).Where(l => l.StartsWith("error:", StringComparison.Ordinal)));
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(1), $"{reader} took {clock.Elapsed} on a {thing}");
        Assert.True(allocated < 64L * 1024 * 1024, $"{reader} allocated {allocated / (1024 * 1024)} MB on a {thing}");
        var line = Assert.Single(reported);
        Assert.Contains(expected, line);
    }

    /// <summary>Puts the odd thing at <paramref name="path"/>; gives a part of the line it must cause.</summary>
    private static string Make(string path, string thing)
    {
        switch (thing)
        {
            case "named pipe":
                MakeFifo(path);
                return "named pipe";
            case "device link":
                File.CreateSymbolicLink(path, "/dev/zero");
                return "device";
            case "folder":
                Directory.CreateDirectory(path);
                return "folder";
            case "huge file":
                // Sparse: the size is claimed, the disk holds next to nothing.
                using (var f = File.Create(path)) f.SetLength(4L * 1024 * 1024 * 1024);
                return "more than";
            case "lying count" when path.EndsWith(".replay", StringComparison.Ordinal):
                File.WriteAllText(path, $"{SessionTape.Magic}\nseed 1\nclock {SessionTape.MinClockTicks} 0\nscreen 540 960\nframes\nf 3c888889 540 960 1 {SessionTape.MinClockTicks} 0 2000000000 0 0 0\nend\n");
                return "event count";
            default:
                // The magic, then a count of clips (or one clip's samples) that the 126 bytes after it cannot hold.
                using (var w = new BinaryWriter(File.Create(path)))
                {
                    w.Write("CMSOUND1"u8);
                    if (thing == "lying count")
                    {
                        w.Write(1_000_000);
                    }
                    else
                    {
                        w.Write(1);
                        w.Write("Audio/Music/Morning");
                        w.Write(44100);
                        w.Write(158_000_000);
                    }
                    w.Write(new byte[126]);
                }
                return thing == "lying count" ? "bad clip count" : "cut short";
        }
    }

    [Fact]
    public void A_regular_file_within_its_cap_is_read_whole_without_its_byte_order_mark()
    {
        var path = _dir.File("a.txt");
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, (byte)'h', (byte)'i']);
        Assert.Equal("hi", SafeFile.ReadText(path, 5, out var problem));
        Assert.Null(problem);
        Assert.Null(SafeFile.ReadText(path, 4, out problem));
        Assert.Contains("more than the 4 bytes", problem);
        Assert.Null(SafeFile.ReadBytes(_dir.File("missing"), 4, out problem));
        Assert.Null(problem);
    }

    private static void MakeFifo(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("mkfifo") { ArgumentList = { path } })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    private static void UnblockFifo(string path)
    {
        try
        {
            if (FileKinds.Of(path) != FileKind.Pipe) return;
            using var w = new FileStream(path, FileMode.Open, FileAccess.Write);
            w.WriteByte(0);
        }
        catch (IOException) { }
    }
}
