using Xunit;

namespace CabinetMatch.Tests.Screens;

/// <summary>The shop's free-gold row; the rewarded ad's grant is the row's reward callback.</summary>
[Collection("World")]
public sealed class ShopTests : IDisposable
{
    private readonly ScreenFixture _f = new(level: 3);

    public void Dispose() => _f.Dispose();

    private UI_Shop_Item_3 OpenRow()
    {
        var shop = _f.Open<UI_Shop>(UIID.UI_Shop);
        _f.Wait(0.5f);
        return shop.Node.GetComponentsInChildren<UI_Shop_Item_3>(true).Single();
    }

    [Fact]
    public void With_9_draws_taken_the_row_offers_1_and_after_the_tenth_it_hides_its_button_and_grants_the_gold()
    {
        UserData.SetFreeDrawGoldNum(9);
        var gold = UserData.GetGold();
        var row = OpenRow();
        Assert.Equal("1", row.m_FreeDrawNum_Text.text);
        Assert.Equal("100", row.m_GoldNum_Text.text);

        row.OnFreeDraw();
        _f.Wait(1f);

        Assert.Equal(10, UserData.GetFreeDrawGoldNum());
        Assert.Equal(gold + 100, UserData.GetGold());
        Assert.True(row.Node.ActiveInHierarchy);
        Assert.False(row.m_FreeDraw_Btn_Obj.Node.ActiveInHierarchy);
        Assert.True(row.m_SoldOut_Obj!.ActiveInHierarchy);
    }

    [Fact]
    public void A_used_up_row_comes_back_when_the_daily_count_is_renewed()
    {
        UserData.SetFreeDrawGoldNum(10);
        var row = OpenRow();
        Assert.False(row.m_FreeDraw_Btn_Obj.Node.ActiveInHierarchy);
        UIManager.CloseUIByID(UIID.UI_Shop);

        UserData.SetFreeDrawGoldNum(0);
        row = OpenRow();

        Assert.True(row.m_FreeDraw_Btn_Obj.Node.ActiveInHierarchy);
        Assert.Equal("10", row.m_FreeDrawNum_Text.text);
    }

    [Fact]
    public void Without_a_ready_ad_the_button_changes_nothing()
    {
        var gold = UserData.GetGold();
        var row = OpenRow();

        _f.Tap(row.m_FreeDraw_Btn_Obj);
        _f.Wait(1f);

        Assert.Equal(0, UserData.GetFreeDrawGoldNum());
        Assert.Equal(gold, UserData.GetGold());
        Assert.Equal("10", row.m_FreeDrawNum_Text.text);
    }

    [Fact]
    public void A_row_of_0_gold_counts_the_draw_but_flies_no_gold()
    {
        var gold = UserData.GetGold();
        var row = OpenRow();
        row.goldNum = 0;
        row.Init();

        row.OnFreeDraw();
        _f.Wait(1f);

        Assert.Equal(1, UserData.GetFreeDrawGoldNum());
        Assert.Equal(gold, UserData.GetGold());
        Assert.Equal("9", row.m_FreeDrawNum_Text.text);
    }
}
