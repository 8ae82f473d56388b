namespace CabinetMatch;

/// <summary>The win screen as the rating prompt sees it: told, before it opens, whether a high rating was confirmed.</summary>
public interface IRateHandOver
{
    /// <summary>Sets the win screen's isCanRate flag, read and cleared when it next sets itself up.</summary>
    void SetCanRate(bool value);
}
