using CabinetMatch.Platform.Hosting;
using CabinetMatch.Platform.Rendering;

namespace CabinetMatch;

/// <summary>
/// Counts won and lost levels of a run for --stats, with the profile's level and the draw figures. The frame
/// figures are those of the first level played: kept from its first playing frame to its end, so loading, menus
/// and the idle frames after a result do not water them down.
/// </summary>
public static class LevelCounter
{
    public static int Won { get; private set; }
    public static int Lost { get; private set; }

    private static GameHost? _host;
    private static bool _playing;
    private static Action<int>? _watch;

    public static void Attach(GameHost host)
    {
        Won = Lost = 0;
        _host = host;
        _playing = false;
        TM_Game.LevelEnded -= Count;
        TM_Game.LevelEnded += Count;
        host.FrameEnded += _watch ??= WatchPlayStart;
        host.Stopping += () => Write(host);
    }

    private static void WatchPlayStart(int frame)
    {
        if (_playing || _host is null || GameManager.instance?.gameState != GameState.Playing) return;
        _playing = true;
        _host.Stats.RestartSamples();
        _host.Stats.Set("playStartFrame", frame);
    }

    private static void Count(bool won)
    {
        if (won) Won++;
        else Lost++;
        if (_host is { } host && !host.Stats.Held && _playing)
        {
            host.Stats.Held = true;
            host.Stats.Set("playEndFrame", host.Stats.Frames);
        }
    }

    public static void Write(GameHost host)
    {
        host.Stats.Set("levelsWon", Won);
        host.Stats.Set("levelsLost", Lost);
        host.Stats.Set("level", UserData.GetRecentLevel());
        RenderStats.WriteTo(host.Stats);
    }
}
