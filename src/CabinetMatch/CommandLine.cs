using System.Globalization;

namespace CabinetMatch;

/// <summary>The options of the command line.</summary>
public sealed class CommandLine
{
    public bool Headless { get; private set; }
    public int? Frames { get; private set; }
    /// <summary>Most frames a second of the window; 0 for uncapped.</summary>
    public int MaxFps { get; private set; } = 60;
    /// <summary>Samples per pixel of the 3D scene: 4, 2, 0 for the edge-smoothing pass alone, -1 to let the window choose.</summary>
    public int Multisample { get; private set; } = -1;
    public string? ScreenshotPath { get; private set; }
    public string? DataDir { get; private set; }
    public int? Seed { get; private set; }
    public string? StatsPath { get; private set; }
    public bool Autoplay { get; private set; }
    /// <summary>--bot-hint: the player bot may use the hint prop when it would otherwise lose.</summary>
    public bool BotHint { get; private set; }
    public int? Level { get; private set; }
    public bool Help { get; private set; }

    /// <summary>--version: print the version and quit.</summary>
    public bool ShowVersion { get; private set; }
    public bool LevelReport { get; private set; }
    public int? Seeds { get; private set; }
    /// <summary>Levels of the report, in the order given; null for every level record.</summary>
    public IReadOnlyList<int>? Levels { get; private set; }
    public int? Jobs { get; private set; }
    public bool Raw { get; private set; }
    /// <summary>A panel to open through the panel manager once loading is done (screenshots).</summary>
    public UIID? OpenPanel { get; private set; }
    /// <summary>With the main menu as <see cref="OpenPanel"/>: the page of its paged view to show (0 the shop page, 2 the leaderboard page).</summary>
    public int? OpenPage { get; private set; }
    /// <summary>Behaviour of the simulated ad network (fill, none, fail-show, reward-after-close); null for the settings'.</summary>
    public string? Ads { get; private set; }
    public bool NoAudio { get; private set; }
    /// <summary>Folder to write the synthesized sounds into as WAV files, then quit.</summary>
    public string? ExportAudio { get; private set; }

    /// <summary>--export-icons: write the game's icon as desktop files into this folder and quit.</summary>
    public string? ExportIcons { get; private set; }
    /// <summary>Levels of a soak run (the bot plays them headless with every frame checked); null for no soak.</summary>
    public int? Soak { get; private set; }
    /// <summary>Random input events of a fuzz run; null for no fuzz.</summary>
    public int? Fuzz { get; private set; }
    /// <summary>File to record the session's input into, for an exact replay.</summary>
    public string? RecordPath { get; private set; }
    /// <summary>A recorded session to play back instead of the live input.</summary>
    public string? ReplayPath { get; private set; }

    /// <summary>The options that shape what a session plays (kept in a recording, applied again by its replay).</summary>
    public static readonly string[] SessionOptions = ["--level", "--ads", "--open"];

    public const string Usage = """
        Cabinet Match: a 3D matching puzzle.

          --headless          run without a window or sound (fixed 1/60 s frames)
          --frames N          quit after N frames
          --max-fps N         draw at most N frames a second in the window (default 60; 0 = uncapped, vsync off)
          --msaa N            samples per pixel of the 3D scene: 4, 2, or 0 for the edge-smoothing pass (default 4 on a graphics card, 0 on a software GL)
          --screenshot FILE   save the last frame as PNG
          --data-dir DIR      folder for the profile, analytics and logs
          --seed N            seed of the random generator
          --stats FILE        write frame-time and allocation figures as JSON
          --autoplay          let the player bot play
          --bot-hint          the player bot may use the hint prop when it would otherwise lose
          --level N           start the profile at level N (development aid)
          --open PANEL        open a panel (UI_Rate, UI_OpenChest, UI_Shop, UI_Rank ...) or a page of the menu (Page_Shop, Page_Rank) once loading is done (development aid)
          --level-report      let the bot play every level headless and print win rates
          --seeds K           seeds per level in the report (default 10)
          --levels A-B        levels of the report, e.g. 1-60 or 3,7,20-25 (default all)
          --jobs N            processes the report runs in parallel (default: one per core, at most 8)
          --raw               print one line per report run instead of the table
          --ads SCENARIO      simulated ads: fill, none, fail-show or reward-after-close
          --no-audio          play silently (the sound device is not opened)
          --export-audio DIR  write every synthesized sound as a WAV file into DIR and quit
          --export-icons DIR  write the game's icon as PNGs in the hicolor sizes and a Windows icon file into DIR and quit
          --soak N            let the bot play N levels headless from a fresh profile, checking every frame
          --fuzz N            send N random input events headless between stretches of the bot's play
          --record FILE       record the session's input (pointer, keys, window, clock) for an exact replay
          --replay FILE       play a recorded session back (its own start profile, in --data-dir or a new temporary folder)
          --version           print the version and quit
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
                case "--bot-hint": c.BotHint = true; break;
                case "--help" or "-h": c.Help = true; break;
                case "--version": c.ShowVersion = true; break;
                case "--level-report": c.LevelReport = true; break;
                case "--raw": c.Raw = true; break;
                case "--no-audio": c.NoAudio = true; break;
                case "--export-audio": c.ExportAudio = Next() ?? Fail(ref error, "--export-audio needs a folder"); break;
                case "--export-icons": c.ExportIcons = Next() ?? Fail(ref error, "--export-icons needs a folder"); break;
                case "--seeds":
                    c.Seeds = NextInt(out error);
                    if (error is null && c.Seeds < 1) error = "--seeds must be 1 or more";
                    break;
                case "--jobs":
                    c.Jobs = NextInt(out error);
                    if (error is null && c.Jobs < 1) error = "--jobs must be 1 or more";
                    break;
                case "--levels":
                    c.Levels = ParseLevels(Next(), out error);
                    break;
                case "--frames":
                    c.Frames = NextInt(out error);
                    if (error is null && c.Frames < 0) error = "--frames must not be negative";
                    break;
                case "--max-fps":
                    c.MaxFps = NextInt(out error) ?? 0;
                    if (error is null && c.MaxFps is < 0 or > 1000) error = "--max-fps must be from 0 (uncapped) to 1000";
                    break;
                case "--msaa":
                    c.Multisample = NextInt(out error) ?? 0;
                    if (error is null && c.Multisample is not (0 or 2 or 4)) error = "--msaa must be 0, 2 or 4";
                    break;
                case "--soak":
                    c.Soak = NextInt(out error);
                    if (error is null && c.Soak < 1) error = "--soak must be 1 or more";
                    break;
                case "--fuzz":
                    c.Fuzz = NextInt(out error);
                    if (error is null && c.Fuzz < 1) error = "--fuzz must be 1 or more";
                    break;
                case "--seed": c.Seed = NextInt(out error); break;
                case "--level":
                    c.Level = NextInt(out error);
                    if (error is null && c.Level is < 1 or > UserData.MaxStoredLevel) error = $"--level must be from 1 to {UserData.MaxStoredLevel}";
                    break;
                case "--open":
                    var open = Next();
                    c.OpenPage = open switch { "Page_Shop" => 0, "Page_Rank" => 2, _ => null };
                    c.OpenPanel = c.OpenPage is not null ? UIID.UI_Main
                        : Enum.TryParse<UIID>(open, out var panel) && Enum.IsDefined(panel) && panel != UIID.UI_None ? panel : null;
                    if (c.OpenPanel is null) error = "--open needs a panel name such as UI_Rank";
                    break;
                case "--screenshot": c.ScreenshotPath = Next() ?? Fail(ref error, "--screenshot needs a file name"); break;
                case "--stats": c.StatsPath = Next() ?? Fail(ref error, "--stats needs a file name"); break;
                case "--data-dir": c.DataDir = Next() ?? Fail(ref error, "--data-dir needs a folder"); break;
                case "--record": c.RecordPath = Next() ?? Fail(ref error, "--record needs a file name"); break;
                case "--replay": c.ReplayPath = Next() ?? Fail(ref error, "--replay needs a file name"); break;
                case "--ads":
                    c.Ads = Next();
                    if (c.Ads is null || Array.IndexOf(AdScenario.Names, c.Ads) < 0) error = "--ads needs one of: " + string.Join(", ", AdScenario.Names);
                    break;
                default: error = $"unknown option '{a}'"; break;
            }
            if (error is not null) return null;
        }
        if (c.ReplayPath is not null && (c.RecordPath is not null || c.Autoplay))
        {
            error = "--replay plays a recorded session back: it cannot be combined with --record or --autoplay";
            return null;
        }
        return c;
    }

    /// <summary>
    /// Bounds what ParseLevels builds from one range: "1-2000000000" is refused instead of being
    /// expanded number by number.
    /// </summary>
    private const int MaxLevel = 100_000;

    /// <summary>Levels like "1-60", "5" or "3,7,20-25"; null and an error for anything else.</summary>
    public static IReadOnlyList<int>? ParseLevels(string? text, out string? error)
    {
        // Set in advance so that each early return carries the message; only reaching the end
        // clears it.
        error = "--levels needs levels like 1-60 or 3,7,20-25";
        if (string.IsNullOrWhiteSpace(text)) return null;
        var levels = new List<int>();
        foreach (var part in text.Split(','))
        {
            // A dash counts only after the first character. "20-25" splits into 20 and 25, "5"
            // uses the same text for both ends, and "-5" stays whole and fails as a number.
            var dash = part.IndexOf('-');
            var from = dash > 0 ? part[..dash] : part;
            var to = dash > 0 ? part[(dash + 1)..] : part;
            // NumberStyles.None allows digits only, so signs and spaces are refused: "3, 7" fails
            // on the space. An open range like "3-" fails on its empty end, and "9-4" because it
            // runs backwards. One bad part rejects the whole list.
            if (!int.TryParse(from, NumberStyles.None, CultureInfo.InvariantCulture, out var a)
                || !int.TryParse(to, NumberStyles.None, CultureInfo.InvariantCulture, out var b)
                || a < 1 || b < a || b > MaxLevel)
            {
                return null;
            }
            // Numbers are added as written, without sorting or removing repeats: "3,1-3" gives 3,
            // 1, 2, 3.
            for (var n = a; n <= b; n++) levels.Add(n);
        }
        error = null;
        return levels;
    }

    /// <summary>
    /// Returns null so that it can follow ?? in an assignment: the property gets null while error
    /// is set, which makes Parse stop.
    /// </summary>
    private static string? Fail(ref string? error, string message)
    {
        error = message;
        return null;
    }
}
