using System.Globalization;
using CabinetMatch.Platform.Scene;

namespace CabinetMatch;

/// <summary>One reward of a sign-in day.</summary>
public readonly record struct SignInReward(SignInItem Item, int Amount);

/// <summary>One day of the calendar: its table id and what it gives.</summary>
public sealed record SignInDay(int Id, SignInReward[] Rewards);

/// <summary>
/// The sign-in table's days that the calendar offers, in table order. A row that is empty, gives an item type the
/// game does not know, has not one amount per item type, or an amount that is not a whole number above 0 is
/// left out with one log line, so one broken row never takes the calendar away.
/// </summary>
public static class SignInDays
{
    /// <summary>Rows of the table at most; a longer table keeps its first ones (the claimed marks are bits of an int).</summary>
    public const int MaxDays = 31;

    public static List<SignInDay> From(SignInConfig? table)
    {
        var days = new List<SignInDay>();
        var rows = table?.signin ?? [];
        for (var i = 0; i < rows.Length; i++)
        {
            var problem = Check(rows[i], out var day);
            if (problem is not null)
            {
                Log.Error($"sign-in table row {i}: {problem}; the calendar leaves it out");
                continue;
            }
            if (days.Count == MaxDays)
            {
                Log.Error($"sign-in table row {i}: the calendar shows at most {MaxDays} days; the rest are left out");
                break;
            }
            days.Add(day!);
        }
        return days;
    }

    private static string? Check(SignInData? row, out SignInDay? day)
    {
        day = null;
        if (row is null) return "the row is empty";
        var types = row.itemType ?? [];
        var nums = row.num ?? [];
        if (types.Length == 0) return "the row gives nothing";
        if (types.Length != nums.Length) return $"{types.Length} item types but {nums.Length} amounts";
        var rewards = new SignInReward[types.Length];
        for (var k = 0; k < types.Length; k++)
        {
            if (!Enum.IsDefined((SignInItem)types[k])) return $"item type {types[k]} is unknown";
            if (!int.TryParse(nums[k], NumberStyles.None, CultureInfo.InvariantCulture, out var amount) || amount <= 0)
                return $"amount {k} is not a whole number above 0";
            rewards[k] = new SignInReward((SignInItem)types[k], amount);
        }
        day = new SignInDay(row.id, rewards);
        return null;
    }
}
