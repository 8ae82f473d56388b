using System.Collections;
using CabinetMatch.Platform.Scene;
using CabinetMatch.Platform.Timing;

namespace CabinetMatch;

/// <summary>Base of every panel: its ids, the companion panel it opens, and the closing routine.</summary>
public abstract class UIParent : Component
{
    /// <summary>Companion panel opened together with this one (the top bar for the main menu).</summary>
    public UIID m_Top_UIID = UIID.UI_None;

    public UIID siruiid;
    public UIID fromuiid;

    public virtual void UpdateUi() { }

    public virtual void ResetUiData() { }

    public virtual void OpenPanel()
    {
        if (m_Top_UIID != UIID.UI_None) UIManager.OpenUI(m_Top_UIID, UIID.UI_None);
    }

    public virtual void ClosePanel(bool isAnim)
    {
        if (!Node.ActiveInHierarchy) return;
        if (!isAnim)
        {
            // Without the wait the panel is gone before this returns.
            Node.SetActive(false);
            return;
        }
        StartCoroutine(IClosePanel());
    }

    private IEnumerator IClosePanel()
    {
        yield return new WaitForSeconds(0.5f);
        Node.SetActive(false);
    }

    /// <summary>
    /// The back key (Esc, as a phone's back button): true when the panel took it. By default a panel with a close
    /// button presses it; panels without one let the key pass to the panel beneath.
    /// </summary>
    public virtual bool OnBack()
    {
        if (GetType().GetField("m_Close_Btn_Obj")?.GetValue(this) is not Platform.Overlay.Button close) return false;
        if (!close.Node.ActiveInHierarchy || !close.interactable) return false;
        close.onClick.Invoke();
        return true;
    }

    /// <summary>True for a panel that accompanies another (the top bar): the keyboard also reaches the panel beneath.</summary>
    public virtual bool IsCompanion => false;

    /// <summary>
    /// True for a screen whose companions belong to it (the menu's top bar is the menu's own header). Over any other
    /// panel the top bar only shows the wallet: the keyboard stays on the panel's buttons.
    /// </summary>
    public virtual bool OwnsCompanions => false;

    /// <summary>The button Enter presses when no button is highlighted, or null for none.</summary>
    public virtual Platform.Overlay.Button? DefaultButton => null;

    /// <summary>The player chose another language: texts the panel composes itself are written again.</summary>
    public virtual void OnLangChanged() { }

    public virtual void OnHubDataLoaded(int code, System.Collections.Hashtable datax, int act) { }

    public void SetUiId(UIID id) => siruiid = id;
    public UIID GetUiId() => siruiid;
    public void SetFromUiId(UIID id) => fromuiid = id;
    public UIID GetFromUiId() => fromuiid;

    /// <summary>First direct child with the name, or null.</summary>
    public Node? FindObj(string name)
    {
        for (var i = 0; i < Node.ChildCount; i++)
        {
            var child = Node.GetChild(i);
            if (string.Equals(child.Name, name, StringComparison.Ordinal)) return child;
        }
        return null;
    }
}
