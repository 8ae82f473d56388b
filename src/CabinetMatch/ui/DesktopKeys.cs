using CabinetMatch.Platform.Hosting;
using CabinetMatch.Platform.Input;
using CabinetMatch.Platform.Scene;

namespace CabinetMatch;

/// <summary>Keys that work on every screen: Esc is the back key of the topmost panel, F11 switches full screen.</summary>
public sealed class DesktopKeys : Component
{
    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.F11)) GameHost.Current?.Backend.ToggleFullscreen();
        if (Input.GetKeyDown(KeyCode.Escape)) UIManager.Back();
    }
}
