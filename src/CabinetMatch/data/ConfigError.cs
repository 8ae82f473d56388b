namespace CabinetMatch;

/// <summary>What is wrong with one configuration asset, as one line for the player and the log.</summary>
public sealed record ConfigError(string Asset, string Problem)
{
    public override string ToString() => $"{Asset}: {Problem}";
}
