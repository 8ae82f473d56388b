using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Scene;

namespace CabinetMatch;

/// <summary>A label whose text is the language text keyed by its object's name, refreshed when the language is set.</summary>
public sealed class TextNode : Component
{
    protected override void Awake()
    {
        // Panels built after start-up are not among the gathered nodes, so a label fills itself once texts exist.
        if (UI_Config.IsLangLoaded) UpdateText();
    }

    /// <summary>Shows the text of this object's name, "-" as line breaks, when the label holds a text.</summary>
    public void UpdateText()
    {
        var label = Node.GetComponent<Text>();
        if (label?.text is null) return;
        label.text = UI_Config.ToLabelText(UI_Config.GetTxt(Node.Name));
    }
}
