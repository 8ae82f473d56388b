using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Scene;

namespace CabinetMatch;

/// <summary>Development aid: a button that skips the current level (not part of normal play).</summary>
public sealed class TM_Test : Component
{
    public Button? m_Next_Btn_Obj;

    protected override void Awake() => m_Next_Btn_Obj?.onClick.AddListener(OnClick_Next_Btn);

    public void OnClick_Next_Btn()
    {
        if (GameManager.instance is { } manager) manager.gameState = GameState.Result;
        UserData.AddPower(StaticData.passLevelAddPower);
        UserData.SetRecentLevel(UserData.GetRecentLevel() + 1);
        if (UI_Play.instance is { } play) UIManager.CloseUI(play.Node);
        UIManager.OpenUI(UIID.UI_Play, UIID.UI_None);
    }
}
