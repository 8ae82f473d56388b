using System.Globalization;

namespace CabinetMatch;

/// <summary>The options of the command line.</summary>
public sealed class CommandLine
{
    public bool Headless { get; private set; }
    public int? Frames { get; private set; }
    public string? ScreenshotPath { get; private set; }
    public string? DataDir { get; private set; }
    public int? Seed { get; private set; }
    public string? StatsPath { get; private set; }
    public bool Autoplay { get; private set; }
    public int? Level { get; private set; }
    public bool Help { get; private set; }

    public const string Usage = """
        Cabinet Match: a 3D matching puzzle.

          --headless          run without a window or sound (fixed 1/60 s frames)
          --frames N          quit after N frames
          --screenshot FILE   save the last frame as PNG
          --data-dir DIR      folder for the profile, analytics and logs
          --seed N            seed of the random generator
          --stats FILE        write frame-time and allocation figures as JSON
          --autoplay          let the player bot play
          --level N           start the profile at level N (development aid)
          --help              show this text
        """;

    /// <summary>Parses the arguments; returns null and an error message for a bad command line.</summary>
    public static CommandLine? Parse(IReadOnlyList<string> args, out string? error)
    {
        var c = new CommandLine();
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            string? Next()
            {
                if (i + 1 < args.Count) return args[++i];
                return null;
            }
            int? NextInt(out string? err)
            {
                err = null;
                var v = Next();
                if (v is not null && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) return n;
                err = $"{a} needs a whole number";
                return null;
            }
            switch (a)
            {
                case "--headless": c.Headless = true; break;
                case "--autoplay": c.Autoplay = true; break;
                case "--help" or "-h": c.Help = true; break;
                case "--frames":
                    c.Frames = NextInt(out error);
                    if (error is null && c.Frames < 0) error = "--frames must not be negative";
                    break;
                case "--seed": c.Seed = NextInt(out error); break;
                case "--level":
                    c.Level = NextInt(out error);
                    if (error is null && c.Level < 1) error = "--level must be 1 or more";
                    break;
                case "--screenshot": c.ScreenshotPath = Next() ?? Fail(ref error, "--screenshot needs a file name"); break;
                case "--stats": c.StatsPath = Next() ?? Fail(ref error, "--stats needs a file name"); break;
                case "--data-dir": c.DataDir = Next() ?? Fail(ref error, "--data-dir needs a folder"); break;
                default: error = $"unknown option '{a}'"; break;
            }
            if (error is not null) return null;
        }
        return c;
    }

    private static string? Fail(ref string? error, string message)
    {
        error = message;
        return null;
    }
}
