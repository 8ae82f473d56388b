using CabinetMatch.Tests.Game;
using Xunit;
using static CabinetMatch.Tests.Game.LevelFixture;

namespace CabinetMatch.Tests.Play;

[Collection("World")]
public sealed class BotHintTests
{
    /// <summary>
    /// A bar of four slots holding three different goods: any pick fills it without a triple, so the bot has no safe
    /// plan. With no return prop left, only the option lets it reach for the hint.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Cornered_without_a_return_prop_the_bot_taps_the_hint_only_when_allowed(bool useHint, int hints)
    {
        using var f = Fixed("1 2 3 | 1 2 3", "1 2 3", "4 4 4", slots: 4);
        UserData.SetPropNum(PropType.Reverse, 0);
        PlayScreen.Init();
        f.Host.Step(1);
        foreach (var id in new[] { 1, 2, 3 })
        {
            f.TapId(0, id);
            f.Settle();
        }
        Assert.Equal(3, Board.modelList.Count);
        var bot = f.Host.World.CreateRoot("PlayerBot").AddComponent<PlayerBot>();
        bot.useHint = useHint;

        f.Wait(3f);

        Assert.Equal(hints, bot.HintUsed);
        Assert.Equal(3 - hints, UserData.GetPropNum(PropType.Hint));
        Assert.Equal(0, bot.ReverseUsed);
        // Nothing the bot did filled the bar.
        Assert.Empty(f.Outcomes);
    }
}
