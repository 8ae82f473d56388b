/*
 * Turns an item's id into a level number around the current level, and hides the item when that
 * number would fall below 1.
 */
using System.Globalization;
using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Scene;

namespace CabinetMatch;

/// <summary>One number of the main menu's level strip; item 2 is the current level.</summary>
public sealed class UI_Main_LevelItem : Component
{
    public int id;

    public void Init(int id, int curLevel)
    {
        this.id = id;
        var number = Node.ChildCount > 0 ? Node.GetChild(0) : null;
        number?.SetActive(false);
        if (Node.ChildCount > 1) Node.GetChild(1).SetActive(false);
        // With curLevel 1, ids 0 and 1 give -1 and 0 and hide, while id 2 shows 1; with curLevel
        // 7, id 0 shows 5.
        var n = id + curLevel - 2;
        if (n <= 0)
        {
            Node.SetActive(false);
            return;
        }
        if (number is null) return;
        number.SetActive(true);
        var text = number.GetComponent<Text>() ?? number.GetComponentInChildren<Text>(includeInactive: true);
        if (text is not null) text.text = n.ToString(CultureInfo.InvariantCulture);
    }
}
