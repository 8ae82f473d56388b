using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Timing;

namespace CabinetMatch;

/// <summary>
/// Which video the bot takes where the game offers one: a free relive, gold to relive with, power when it has
/// none, double stars. After a video it lets the reward arrive before it looks for another, and it takes each
/// video once while its panel stays on top (a button that stays shown after its reward leaves the choice to the pilot).
/// </summary>
public sealed class BotVideoChooser
{
    /// <summary>The reward comes 0.5 s after the close and a flight of icons credits it 0.7 s later.</summary>
    private const float RewardSettleSeconds = 3f;

    private float _calmUntil;
    private UIParent? _panel;
    private Button? _taken;

    /// <summary>The button of a video worth watching on this panel, when a video is ready; null otherwise.</summary>
    public Button? Choose(UIParent? panel)
    {
        var now = Time.unscaledTime;
        if (panel != _panel)
        {
            _panel = panel;
            _taken = null;
        }
        if (now < _calmUntil || GameAdvert.instance is not { IsRewardedReady: true }) return null;
        var button = panel switch
        {
            UI_Relive relive when UserData.GetFreeRelive() > 0 => relive.m_FreeRelive_Btn_Obj,
            UI_Relive relive when UserData.GetGold() < StaticData.relivePrice => relive.m_AddGold_Btn_Obj,
            UI_Win win => win.m_DoubleDrawStar_Btn_Obj,
            UI_AddPower addPower when UserData.GetPower() <= 0 => addPower.m_FreeAddPower_Btn_Obj,
            // Without power the start button opens the add-power panel, whose video brings one back.
            UI_Main main when UserData.GetPower() <= 0 && !UserData.IsInfinitePower() && !main.m_Panel_Obj.ActiveSelf => main.m_StartGame_Btn_Obj,
            _ => null,
        };
        if (button is not { Node.ActiveInHierarchy: true } || button == _taken) return null;
        if (panel is not UI_Main)
        {
            _calmUntil = now + RewardSettleSeconds;
            _taken = button;
        }
        return button;
    }
}
