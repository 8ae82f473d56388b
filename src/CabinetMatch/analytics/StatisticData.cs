using System.Globalization;
using CabinetMatch.Platform.Scene;

namespace CabinetMatch;

/// <summary>The analytics reporter: one operation per game moment. Every call is kept in <see cref="Reported"/>.</summary>
public sealed class StatisticData : Component
{
    public static StatisticData? instance;

    /// <summary>The reporting operations called so far, oldest first.</summary>
    public List<StatisticReport> Reported { get; } = new();

    protected override void Awake() => instance = this;

    public void OnStatistic_LevelWin(string level) =>
        Reported.Add(new StatisticReport(nameof(OnStatistic_LevelWin), level));

    public void OnStatistic_LoginDays(int day, int level) =>
        Reported.Add(new StatisticReport(nameof(OnStatistic_LoginDays),
            day.ToString(CultureInfo.InvariantCulture), level.ToString(CultureInfo.InvariantCulture)));

    public void OnStatistic_LookADSum(string name_1, string name_2) =>
        Reported.Add(new StatisticReport(nameof(OnStatistic_LookADSum), name_1, name_2));
}

/// <summary>One call of a reporting operation with its arguments as invariant texts.</summary>
public sealed record StatisticReport(string Operation, params string[] Arguments)
{
    public bool Equals(StatisticReport? other) =>
        other is not null && Operation == other.Operation && Arguments.AsSpan().SequenceEqual(other.Arguments);

    public override int GetHashCode() => Operation.GetHashCode(StringComparison.Ordinal);

    public override string ToString() => Operation + "(" + string.Join(", ", Arguments) + ")";
}
