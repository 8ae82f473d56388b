/*
 * Tests how GameTools reads JSON tables and plain text from a private copy of the resource folder.
 * Each test creates a TempResources before anything else, so that its reads and writes reach the
 * copy. The direct form is checked by its return value, the callback form by starting it as a
 * coroutine on a Probe component and stepping a HeadlessHost. Failures show as a null result or an
 * absent callback, with a line in Log.Recent.
 */
using CabinetMatch.Platform.Hosting;
using CabinetMatch.Platform.Scene;
using Xunit;

namespace CabinetMatch.Tests.Data;

[Collection("World")]
public sealed class GameToolsTests
{
    /// <summary>
    /// Adds nothing to Component: it only gives the tests something to start a coroutine on.
    /// </summary>
    private sealed class Probe : Component;

    [Fact]
    public void ReadJson_maps_a_table_and_gives_nothing_for_a_missing_asset()
    {
        using var res = new TempResources();

        var names = GameTools.readJson<NameConfig>("Config/NameConfig");
        var missing = GameTools.readJson<NameConfig>("Config/NoSuchTable");

        Assert.True(names!.names.Length >= 30);
        Assert.Null(missing);
        Assert.Contains(Log.Recent, l => l.Contains("Config/NoSuchTable: missing", StringComparison.Ordinal));
    }

    [Fact]
    public void The_routine_form_delivers_after_one_frame_and_logs_the_text()
    {
        using var res = new TempResources();
        res.Write("Config/HandConfig", "{ \"hands\": [ { \"id\": 4, \"sprite\": \"Sprites/Avatar/routine-probe\" } ] }");
        using var host = new HeadlessHost();
        var probe = host.World.CreateRoot("Probe").AddComponent<Probe>();
        HandConfig? got = null;

        probe.StartCoroutine(GameTools.readJson<HandConfig>("Config/HandConfig", r => got = r));
        // Starting the routine must not deliver at once; the callback comes with the step that
        // follows.
        Assert.Null(got);
        host.Step();

        Assert.Equal("Sprites/Avatar/routine-probe", got!.hands[0].sprite);
        Assert.Contains(Log.Recent, l => l.Contains("routine-probe", StringComparison.Ordinal));
    }

    [Fact]
    public void The_routine_form_does_not_call_back_for_an_unfit_asset()
    {
        using var res = new TempResources();
        res.Write("Config/HandConfig", "{ \"hands\": [ { \"id\": \"four\" } ] }");
        using var host = new HeadlessHost();
        var probe = host.World.CreateRoot("Probe").AddComponent<Probe>();
        var called = false;

        probe.StartCoroutine(GameTools.readJson<HandConfig>("Config/HandConfig", _ => called = true));
        // One step more than a good table needs, so a callback that came late would be caught too.
        host.Step(2);

        Assert.False(called);
        Assert.Contains(Log.Recent, l => l.Contains("Config/HandConfig: hands[0].id must be a whole number, found text", StringComparison.Ordinal));
    }

    [Fact]
    public void ReadTxt_gives_the_text_or_nothing()
    {
        using var res = new TempResources();

        Assert.Contains("\"rateUrl\"", GameTools.readTxt("Settings/settings"));
        Assert.Null(GameTools.readTxt("Settings/none"));
    }
}
