namespace CabinetMatch.Platform.Input;

/// <summary>The keys the game listens to.</summary>
public enum KeyCode
{
    None = 0,
    Escape,
    Enter,
    Space,
    Tab,
    LeftArrow,
    RightArrow,
    UpArrow,
    DownArrow,
    A,
    D,
    P,
    F11,
    LeftShift,
    RightShift,
    H,
    F,
    R,
}

/// <summary>One raw key event of a frame.</summary>
public readonly record struct KeyEvent(KeyCode Key, bool Down);
