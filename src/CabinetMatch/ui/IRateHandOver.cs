namespace CabinetMatch;

/// <summary>The win screen as the rating prompt sees it: told, before it opens, what the prompt already did.</summary>
public interface IRateHandOver
{
    /// <summary>
    /// Sets the win screen's isCanRate flag (a high rating was confirmed) and says that the won level is already
    /// stored, with <paramref name="bankedStars"/> of its stars banked, or -1 when the stars are still to bank.
    /// Read and cleared when the win screen next sets itself up.
    /// </summary>
    void HandOver(bool canRate, int bankedStars);
}
