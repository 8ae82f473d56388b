using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Scene;
using CabinetMatch.Tests.Game;
using Xunit;

namespace CabinetMatch.Tests.Screens;

/// <summary>The real game booted on a fresh profile with the shipped tables, nothing open; panels are opened through the manager.</summary>
public sealed class ScreenFixture : IDisposable
{
    public ScreenFixture(int level = 1)
    {
        Game = new LevelFixture(level, open: false);
        UIManager.CloseAllUI();
        Game.Host.Step();
    }

    public LevelFixture Game { get; }

    /// <summary>Opens a panel through the panel manager and returns its component after one frame.</summary>
    public T Open<T>(UIID id) where T : UIParent
    {
        var node = UIManager.OpenUI(id, UIID.UI_None);
        Assert.NotNull(node);
        Game.Host.Step();
        return node.GetComponent<T>()!;
    }

    /// <summary>Taps a button where the player sees it.</summary>
    public void Tap(Button button)
    {
        Assert.True(button.Node.ActiveInHierarchy, $"{button.Node.Name} is not shown");
        Game.TapUi(button.Node);
    }

    public void Wait(float seconds) => Game.Wait(seconds);

    public static bool IsOpen(UIID id) => UIManager.Instance.Uis[(int)id] is { ActiveInHierarchy: true };

    public void Dispose() => Game.Dispose();
}
