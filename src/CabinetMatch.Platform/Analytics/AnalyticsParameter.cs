namespace CabinetMatch.Platform.Analytics;

/// <summary>One named event parameter: a text, an absent text or a double-precision number, written with its own JSON type.</summary>
public readonly record struct AnalyticsParameter
{
    private AnalyticsParameter(string name, string? text, double number, bool isNumber)
    {
        Name = name;
        Text = text;
        Number = number;
        IsNumber = isNumber;
    }

    public string Name { get; }

    /// <summary>The text value; null for a number or an absent text (written as JSON null).</summary>
    public string? Text { get; }

    public double Number { get; }

    public bool IsNumber { get; }

    public static AnalyticsParameter Of(string name, string? text) => new(name, text, 0, false);

    public static AnalyticsParameter Of(string name, double number) => new(name, null, number, true);
}
