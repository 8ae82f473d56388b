namespace CabinetMatch;

/// <summary>
/// What an item type of the sign-in table gives: gold, a prop (by its prop type id), power, or minutes of
/// infinite power.
/// </summary>
public enum SignInItem
{
    Gold = 0,
    CoolTime = 1,
    Reverse = 2,
    Hint = 3,
    Power = 10,
    InfinitePower = 11,
}
