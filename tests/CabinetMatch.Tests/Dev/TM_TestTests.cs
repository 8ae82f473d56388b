/*
 * Checks that a normal game offers no way to skip a level and that the TM_Test component adds one
 * once it is given a button. The test boots at level 3, opens the play screen, builds the button
 * by hand and taps it through the host, so the click takes the same path as real input. Dispose
 * clears the preferences, the world and the data folder.
 */
using System.Numerics;
using CabinetMatch.Platform.Hosting;
using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Scene;
using CabinetMatch.Platform.Storage;
using CabinetMatch.Tests.Engine;
using Xunit;

namespace CabinetMatch.Tests.Dev;

[Collection("World")]
public sealed class TM_TestTests : IDisposable
{
    private readonly ErrorWatch _errors = new();
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "cm-dev-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        PlayerPrefs.Unbind();
        World.Reset();
        if (Directory.Exists(_dataDir)) Directory.Delete(_dataDir, recursive: true);
        // Disposed last, so the watch is still in place while the world is torn down.
        _errors.Dispose();
    }

    [Fact]
    public void Normal_play_has_no_skip_button_and_the_development_button_skips_a_level()
    {
        using var host = new HeadlessHost();
        Assert.True(MainScene.Build(host.Host, CommandLine.Parse(["--data-dir", _dataDir, "--level", "3", "--seed", "2"], out _)!).Ok);
        host.Step(5);
        UIManager.CloseAllUI();
        UIManager.OpenUI(UIID.UI_Play, UIID.UI_None);
        host.Step();
        var play = UI_Play.instance!;
        Assert.Null(play.m_Next_Btn_Obj);
        Assert.Null(play.Node.FindDeep("Next"));
        // Read before the tap, because the expected power is worked out from it.
        var power = UserData.GetPower();

        // A development build adds the button; a click on it skips to the next level.
        var canvas = host.World.Find("Canvas")!;
        var buttonNode = UiBuild.Rect(canvas, "DevNext", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200));
        UiBuild.Image(buttonNode, CabinetMatch.Platform.Rendering.Color.white, raycast: true);
        var dev = new Node("TM_Test");
        var test = dev.AddComponent<TM_Test>();
        // Set before the node joins the world, so the component has its button from its first
        // frame on.
        test.m_Next_Btn_Obj = buttonNode.AddComponent<Button>();
        host.World.AddRoot(dev);
        host.Step();

        // Tap takes screen coordinates, while the button's position is in canvas units.
        var centre = Canvas.CanvasToScreen(RectTransform.Of(buttonNode).position);
        host.Tap(centre.X, centre.Y);
        host.Step();

        Assert.Equal(4, UserData.GetRecentLevel());
        // The reward is capped: a player already at maxPower gains nothing, so the bare sum would
        // be wrong there.
        Assert.Equal(Math.Min(StaticData.maxPower, power + StaticData.passLevelAddPower), UserData.GetPower());
        Assert.Equal(GameState.Playing, GameManager.instance!.gameState);
        Assert.True(play.Node.ActiveInHierarchy);
        Assert.Equal("Level 4", play.m_Level_Obj.text);
    }
}
