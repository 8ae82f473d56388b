namespace CabinetMatch;

/// <summary>Where a goods item is in its life.</summary>
public enum ModelState
{
    Normal = 0,
    Locked = 1,
    OnBoard = 2,
    Selected = 3,
    Complete = 4,
    Compound = 5,
}
