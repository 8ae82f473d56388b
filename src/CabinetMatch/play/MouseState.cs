namespace CabinetMatch;

/// <summary>Pointer phase of the play screen (kept for the record; the logic runs on the drag flag).</summary>
public enum MouseState
{
    Free = 0,
    Select = 1,
    Rotate = 2,
}
