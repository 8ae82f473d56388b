namespace CabinetMatch;

/// <summary>The props; the value indexes the prop arrays of <see cref="StaticData"/>.</summary>
public enum PropType
{
    None = 0,
    CoolTime = 1,
    Reverse = 2,
    Hint = 3,
}
