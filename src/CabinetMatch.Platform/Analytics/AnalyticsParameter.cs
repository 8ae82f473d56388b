namespace CabinetMatch.Platform.Analytics;

/// <summary>One named event parameter: a text or a double-precision number, written with its own JSON type.</summary>
public readonly record struct AnalyticsParameter
{
    private AnalyticsParameter(string name, string? text, double number)
    {
        Name = name;
        Text = text;
        Number = number;
    }

    public string Name { get; }

    /// <summary>The text value, or null for a number.</summary>
    public string? Text { get; }

    public double Number { get; }

    public static AnalyticsParameter Of(string name, string? text) => new(name, text ?? "", 0);

    public static AnalyticsParameter Of(string name, double number) => new(name, null, number);
}
