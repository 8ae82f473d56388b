using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Scene;

namespace CabinetMatch;

/// <summary>A label that takes the language text keyed by its object's name each time it becomes active.</summary>
public sealed class TextNode_2 : Component
{
    protected override void OnEnable() => Refresh();

    /// <summary>Takes the text again (the language changed while the label was shown).</summary>
    public void Refresh()
    {
        var label = Node.GetComponent<Text>();
        if (label is not null) label.text = UI_Config.ToLabelText(UI_Config.GetTxt(Node.Name));
    }
}
