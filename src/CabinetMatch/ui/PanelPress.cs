using CabinetMatch.Platform.Scene;

namespace CabinetMatch;

/// <summary>Which presses a panel acts on: those inside its own buttons, while nothing is open above it.</summary>
public static class PanelPress
{
    /// <summary>True when <paramref name="node"/> is <paramref name="ancestor"/> or lies anywhere under it.</summary>
    public static bool IsInside(Node? node, Node ancestor)
    {
        for (var n = node; n is not null; n = n.Parent)
        {
            if (n == ancestor) return true;
        }
        return false;
    }

    /// <summary>True when no panel opened after this one is open, apart from the top bar and the play screen beneath everything.</summary>
    public static bool IsTopmost(Node panel)
    {
        var parent = panel.Parent;
        if (parent is null) return true;
        var after = false;
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (child == panel)
            {
                after = true;
                continue;
            }
            if (!after || !child.ActiveSelf) continue;
            if (child.Name is "UI_Top" or "UI_Play") continue;
            return false;
        }
        return true;
    }
}
