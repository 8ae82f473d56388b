using System.Numerics;
using CabinetMatch.Platform.Device;
using CabinetMatch.Platform.Hosting;
using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Scene;
using CabinetMatch.Platform.Storage;
using Xunit;

namespace CabinetMatch.Tests.Screens;

/// <summary>
/// The real game launched headless on a fresh profile, with a clock that moves only when told, left on the main
/// menu. Buttons are pressed where a player would press them.
/// </summary>
public sealed class MenuFixture : IDisposable
{
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "cm-menu-" + Guid.NewGuid().ToString("N"));

    /// <param name="calendar">False: the daily calendar, when it opens by itself over the menu, is closed at once, as a
    /// player who has no use for it does; true leaves it open for the test.</param>
    public MenuFixture(int level = 1, int seed = 1, bool toMenu = true, bool calendar = false)
    {
        _calendar = calendar;
        PlayerPrefs.Unbind();
        GameClock.Source = Clock;
        Host = new HeadlessHost();
        try
        {
            Launch(["--level", level.ToString(System.Globalization.CultureInfo.InvariantCulture), "--seed", "" + seed], toMenu);
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    private void Launch(string[] options, bool toMenu)
    {
        var cmd = CommandLine.Parse(["--data-dir", _dataDir, .. options], out _)!;
        var boot = MainScene.Build(Host.Host, cmd);
        Assert.True(boot.Ok, boot.Error);
        if (toMenu) Assert.True(Host.StepUntil(() => IsOpen(UIID.UI_Main), 600), "the main menu did not open");
        if (toMenu) DismissCalendar();
    }

    private readonly bool _calendar;

    private void DismissCalendar()
    {
        if (!_calendar && IsOpen(UIID.UI_SignIn)) UIManager.CloseUIByID(UIID.UI_SignIn);
    }

    /// <summary>Quits as the player would (the profile is saved) and launches the game again on the same data folder.</summary>
    public void Restart()
    {
        MainScene.Shutdown(Host.Host);
        Host.Dispose();
        PlayerPrefs.Unbind();
        Host = new HeadlessHost();
        Launch([], toMenu: true);
    }

    /// <summary>Every error of the session; the fixture fails at its end on one the test did not expect.</summary>
    public Engine.ErrorWatch Errors { get; } = new();

    /// <summary>The data folder of the session (profile, analytics, logs).</summary>
    public string DataDir => _dataDir;

    public ManualClock Clock { get; } = new(new DateTime(2026, 12, 24, 10, 0, 0));
    public HeadlessHost Host { get; private set; }

    public static UI_Main Main => UIManager.GetUi(UIID.UI_Main)!.GetComponent<UI_Main>()!;
    public static UI_Top Top => UIManager.GetUi(UIID.UI_Top)!.GetComponent<UI_Top>()!;
    public static UI_AddPower AddPower => UIManager.GetUi(UIID.UI_AddPower)!.GetComponent<UI_AddPower>()!;

    public static bool IsOpen(UIID id) => UIManager.Instance.Uis[(int)id] is { ActiveInHierarchy: true };

    /// <summary>Opens the main menu again (as the end of a level does), refreshing it from the profile.</summary>
    public void Reopen(bool step = true)
    {
        UIManager.CloseAllUI();
        UIManager.OpenUI(UIID.UI_Main, UIID.UI_None);
        DismissCalendar();
        if (step) Host.Step();
    }

    /// <summary>Stamps the power clock <paramref name="secondsAgo"/> before now.</summary>
    public void StampPower(int secondsAgo)
    {
        var now = Clock.Now;
        Clock.Set(now.AddSeconds(-secondsAgo));
        UserData.SetTodayTime(UI_Top.PowerClock);
        Clock.Set(now);
    }

    /// <summary>Presses and releases at the button's centre, after letting its panel finish opening.</summary>
    public void Press(Button button, float settle = 0.5f)
    {
        Host.StepSeconds(settle);
        var at = Centre(button.Node);
        Host.Tap(at.X, at.Y);
    }

    public static Vector2 Centre(Node node)
    {
        var rt = node.GetComponent<RectTransform>()!;
        return Canvas.CanvasToScreen(rt.LocalToCanvas(rt.rect.center));
    }

    public void Dispose()
    {
        Host.Dispose();
        GameClock.Source = SystemClock.Instance;
        PlayerPrefs.Unbind();
        World.Reset();
        try { if (Directory.Exists(_dataDir)) Directory.Delete(_dataDir, recursive: true); } catch (IOException) { }
        Errors.Dispose();
    }
}
