namespace CabinetMatch;

/// <summary>
/// Measures of the collection bar. Seven slots 1.15 apart fit across a 9:16 screen when the bar is
/// 21 units from a camera with a 40 degree field of view; tools/make_levels.py places every level's bar so.
/// </summary>
public static class BarLayout
{
    /// <summary>Slots drawn in the tray and markers made up front.</summary>
    public const int SlotCount = 7;

    public const float ItemInterval = 1.15f;

    /// <summary>The merge point floats this high above the middle goods of a triple.</summary>
    public const float CompoundHeight = 1.5f;
}
