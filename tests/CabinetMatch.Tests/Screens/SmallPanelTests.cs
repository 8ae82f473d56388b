/*
 * Checks several small panels in the running menu, each through a MenuFixture of its own. The
 * settings test presses the switches and compares the stored preference with the icon shown. The
 * prompt tests step the host by set times around its closing moment, and the rest check that the
 * hand obeys its switch and that the guide pauses and resumes play.
 */
using System.Numerics;
using CabinetMatch.Platform.Overlay;
using Xunit;

namespace CabinetMatch.Tests.Screens;

/// <summary>Settings switches, the prompt's timing, the pointing hand and the guide panel.</summary>
[Collection("World")]
public sealed class SmallPanelTests
{
    /// <summary>
    /// Finds the shown icon's place in the sprite array: 1 is the icon for on, 0 the one for off,
    /// and -1 means it is not in the array.
    /// </summary>
    private static int IconIndex(Button button, Sprite?[] sprites) =>
        Array.IndexOf(sprites, button.Node.GetChild(0).GetComponent<Image>()!.sprite);

    [Fact]
    public void The_settings_switches_start_on_and_each_press_stores_and_shows_the_other_state()
    {
        using var f = new MenuFixture();
        f.Press(MenuFixture.Top.m_Setting_Btn_Obj);
        var setting = UIManager.GetUi(UIID.UI_Setting)!.GetComponent<UI_Setting>()!;
        Assert.Equal(1, IconIndex(setting.m_Sound_Btn_Obj, setting.m_Sound_Sprites));
        Assert.Equal(1, IconIndex(setting.m_Shake_Btn_Obj, setting.m_Shake_Sprites));

        f.Press(setting.m_Sound_Btn_Obj);
        // The stored value is inverted: 1 means the sound is switched off. The -1 default would
        // reveal that nothing was stored.
        Assert.Equal(1, Platform.Storage.PlayerPrefs.GetInt("sound", -1));
        Assert.Equal(0, IconIndex(setting.m_Sound_Btn_Obj, setting.m_Sound_Sprites));
        Assert.True(UserData.IsOpenShake());

        f.Press(setting.m_Shake_Btn_Obj);
        Assert.Equal(1, Platform.Storage.PlayerPrefs.GetInt("Shake", -1));
        f.Press(setting.m_Shake_Btn_Obj, settle: 0.1f);
        Assert.Equal(0, Platform.Storage.PlayerPrefs.GetInt("Shake", -1));
        Assert.Equal(1, IconIndex(setting.m_Shake_Btn_Obj, setting.m_Shake_Sprites));

        f.Press(setting.m_Close_Btn_Obj);
        Assert.False(MenuFixture.IsOpen(UIID.UI_Setting));
        Assert.True(MenuFixture.IsOpen(UIID.UI_Main));
    }

    [Fact]
    public void A_second_prompt_within_its_time_restarts_the_countdown()
    {
        using var f = new MenuFixture();
        UI_Prompt.Show(0);
        f.Host.StepSeconds(1f);
        UI_Prompt.Show(0);
        f.Host.StepSeconds(1.4f);
        // 2.4 seconds after the first call but 1.4 after the second, so the prompt is open only if
        // the second call restarted the countdown. At 1.55 seconds it has closed.
        Assert.True(MenuFixture.IsOpen(UIID.UI_Prompt));
        f.Host.StepSeconds(0.15f);
        Assert.False(MenuFixture.IsOpen(UIID.UI_Prompt));
    }

    [Fact]
    public void Frozen_game_time_holds_the_prompt_open()
    {
        using var f = new MenuFixture();
        UI_Prompt.Show(0);
        // The countdown runs on scaled time, so 3 seconds of host steps do not advance it.
        Platform.Timing.Time.timeScale = 0f;
        f.Host.StepSeconds(3f);
        Assert.True(MenuFixture.IsOpen(UIID.UI_Prompt));
        Platform.Timing.Time.timeScale = 1f;
        f.Host.StepSeconds(1.6f);
        Assert.False(MenuFixture.IsOpen(UIID.UI_Prompt));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_hand_follows_the_pointer_only_when_switched_on(bool open)
    {
        using var f = new MenuFixture();
        var hand = f.Host.World.Find("Canvas")!.FindDeep("UI_Hand")!.GetComponent<UI_Hand>()!;
        hand.isOpenHand = open;
        // Switching the node off and on makes the hand start again with the new isOpenHand value.
        hand.Node.SetActive(false);
        hand.Node.SetActive(true);
        var before = UiSpace.Position(hand.m_Hand_Obj);

        f.Host.Press(100, 200);
        Assert.Equal(open, hand.m_Hand_Obj.ActiveSelf);
        var at = UiSpace.Position(hand.m_Hand_Obj);
        if (open)
        {
            // The press is given in screen coordinates, so it is converted to UI space before
            // comparing.
            Assert.Equal(UiSpace.FromScreen(new Vector2(100, 200)), at);
        }
        else
        {
            Assert.Equal(before, at);
        }
        f.Host.Release(100, 200);
    }

    [Fact]
    public void The_guide_pauses_play_and_its_close_button_resumes_it()
    {
        using var f = new MenuFixture();
        UIManager.CloseAllUI();
        // Play has to be open first, so that there is a running game for the guide to pause and
        // resume.
        UIManager.OpenUI(UIID.UI_Play, UIID.UI_None);
        f.Host.Step();
        var guide = UIManager.OpenUI(UIID.UI_NoviceGuide, UIID.UI_None)!.GetComponent<UI_NoviceGuide>()!;
        guide.Init(0);
        Assert.Equal(GameState.Pause, GameManager.instance!.gameState);

        f.Press(guide.m_Close_Btn_Obj);
        Assert.False(MenuFixture.IsOpen(UIID.UI_NoviceGuide));
        Assert.Equal(GameState.Playing, GameManager.instance.gameState);
    }
}
