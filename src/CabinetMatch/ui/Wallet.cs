namespace CabinetMatch;

/// <summary>Gold spent by the panels goes through the top bar, which shows the not-enough-gold prompt on a shortage.</summary>
public static class Wallet
{
    /// <summary>Takes <paramref name="num"/> gold and returns true, or tells the player there is not enough and returns false.</summary>
    public static bool SpendGold(int num)
    {
        // The top bar may be closed (or not yet created): it spends the same either way.
        var top = UI_Top.instance ?? UIManager.GetUi(UIID.UI_Top)?.GetComponent<UI_Top>();
        return top?.OnSubGold(num) ?? UserData.SubGold(num);
    }
}
