using CabinetMatch.Platform.Scene;

namespace CabinetMatch;

/// <summary>A panel whose backdrop and window ease in when it opens and play the same animations back when it closes.</summary>
public abstract class WindowPanel : UIParent
{
    public Node m_Panel_Obj = null!;
    public Node m_UI_Obj = null!;

    public override void OpenPanel()
    {
        PanelKit.PlayPanel(m_Panel_Obj, m_UI_Obj, reverse: false);
        OnOpen();
        base.OpenPanel();
    }

    public override void ClosePanel(bool isAnim)
    {
        PanelKit.PlayPanel(m_Panel_Obj, m_UI_Obj, reverse: true);
        base.ClosePanel(isAnim);
    }

    /// <summary>Fills the panel from the profile as it opens, before its companion panel.</summary>
    protected abstract void OnOpen();
}
