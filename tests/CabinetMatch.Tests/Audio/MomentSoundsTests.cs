/*
 * Plays levels and menus through LevelFixture and checks which effects start, in which order and
 * at what pitch. ListenTo hooks the end of the frame and returns a list that goes on filling, so
 * it is called before the action under test, and a frame has to pass before a new sound shows up
 * in it. Tests clear that list to drop the sounds of their set-up. The volume and crossfade tests
 * read the voices of the silent output instead, because they follow levels over time. Player data,
 * the music player and the audio output are static, and the shared collection keeps its tests from
 * running in parallel.
 */
using CabinetMatch.Platform.Audio;
using CabinetMatch.Tests.Game;
using Xunit;
using static CabinetMatch.Tests.Game.LevelFixture;

namespace CabinetMatch.Tests.Audio;

/// <summary>The moments of play beyond picks and merges, each heard as its own effect: refusals, combos, props, the clock, the cabinet, buttons.</summary>
[Collection("World")]
public sealed class MomentSoundsTests
{
    private readonly record struct Heard(string Name, float Pitch, float Volume);

    /// <summary>Effects started on the music player's sound object, in order, with their pitch and volume.</summary>
    private static List<Heard> ListenTo(LevelFixture f)
    {
        Assert.True(f.Host.StepUntil(() => CM_Music.instance is not null, 10));
        var heard = new List<Heard>();
        // Remembers sources already reported, so an effect lasting many frames counts once. This
        // relies on a new effect having a source not seen before; one already present at the first
        // frame end is reported too.
        var seen = new HashSet<AudioSource>();
        var sources = new List<AudioSource>();
        f.Host.Host.FrameEnded += _ =>
        {
            sources.Clear();
            CM_Music.instance?.m_PlaySound_Obj?.GetComponents(sources);
            foreach (var s in sources)
            {
                // Cuts the sound folder and its slash off the clip's name, which leaves names such
                // as Effects/Button.
                if (seen.Add(s)) heard.Add(new Heard(s.clip!.name[(GameSounds.Folder.Length + 1)..], s.pitch, s.volume));
            }
        };
        return heard;
    }

    private static List<string> Names(List<Heard> heard) => heard.Select(h => h.Name).ToList();

    [Theory]
    [InlineData("locked")]
    [InlineData("bar full")]
    public void A_refused_tap_is_heard_as_the_placement_fail(string refusal)
    {
        // With two slots and three different goods, the first two taps fill the bar without a
        // merge and the third is refused.
        using var f = refusal == "locked" ? Fixed("-1 2 3 | 6 4 5") : Fixed("1 2 3", slots: 2);
        var heard = ListenTo(f);
        if (refusal == "bar full")
        {
            f.Tap(Goods(0, 0));
            f.Tap(Goods(0, 1));
            heard.Clear();
            f.Tap(Goods(0, 2));
        }
        else
        {
            // A teapot: the ray through its middle meets its body (a donut's would pass through the hole).
            f.Tap(Goods(0, 3));
        }
        f.Host.Step();

        // Comparing the whole list also shows that the refused tap made no pick-up sound.
        Assert.Equal(["Effects/PlacementFail"], Names(heard));
    }

    [Fact]
    public void Quick_merges_climb_a_step_each_and_a_merge_after_a_pause_starts_again()
    {
        using var f = Fixed("1 1 1", "2 2 2", "3 3 3");
        var heard = ListenTo(f);
        foreach (var shelf in new[] { 0, 1 })
        {
            for (var i = 0; i < 3; i++) f.TapId(shelf, shelf + 1);
            f.Settle();
        }
        // Long enough for the combo to lapse, so the third merge is back at pitch 1.
        f.Wait(2.5f);
        for (var i = 0; i < 3; i++) f.TapId(2, 3);
        f.Settle();

        var merges = heard.Where(h => h.Name == "Effects/MergeSuccess").Select(h => h.Pitch).ToArray();
        Assert.Equal(3, merges.Length);
        Assert.Equal(1f, merges[0]);
        // One combo step is two semitones: 2^(2/12) is about 1.122.
        Assert.Equal(MathF.Pow(2, 2 / 12f), merges[1], 4);
        Assert.Equal(1f, merges[2]);
    }

    [Fact]
    public void The_props_are_heard_when_they_act()
    {
        using var f = Fixed("1 2 3 4 5 6");
        UserData.AddPropNum(PropType.CoolTime, 1);
        UserData.AddPropNum(PropType.Reverse, 1);
        // The level is already open when the props are added, so the button list is set up again
        // before the buttons are used.
        PlayScreen.OnInit_PropBtnList();
        var heard = ListenTo(f);
        // Gives Reverse a pick to take back; its own sounds are then cleared.
        f.TapId(0, 1);
        f.Settle();
        heard.Clear();

        f.TapUi(PropButton(PropType.Reverse).Node);
        f.Host.Step();
        Assert.Contains("Effects/Return", Names(heard));

        heard.Clear();
        f.TapUi(PropButton(PropType.CoolTime).Node);
        // The freeze does not have to begin on the frame of the tap, so the test steps until it is
        // on before looking for its sound.
        Assert.True(f.Host.StepUntil(() => PlayScreen.isCoolTime, 120));
        f.Host.Step();
        Assert.Contains("Effects/Freeze", Names(heard));
        // Each prop button is a button too, and clicks.
        Assert.Equal("Effects/Button", heard[0].Name);
    }

    [Fact]
    public void The_last_ten_seconds_of_the_clock_tick_once_a_second_and_the_last_three_rise()
    {
        using var f = Fixed("1 2 3", time: 13);
        var heard = ListenTo(f);
        // Leaves 10.5 s on the clock, just before the first tick is due. The 11 s waited next run
        // past zero, so all ten ticks fall inside them.
        f.Wait(2.5f);
        Assert.Empty(heard);

        f.Wait(11f);
        var ticks = heard.Where(h => h.Name == "Effects/ClockTick").Select(h => h.Pitch).ToArray();
        Assert.Equal(10, ticks.Length);
        Assert.All(ticks[..7], p => Assert.Equal(1f, p));
        Assert.True(ticks[7] > 1f && ticks[8] > ticks[7] && ticks[9] > ticks[8], string.Join(" ", ticks));
    }

    [Fact]
    public void A_drag_that_settles_the_cabinet_on_a_face_is_heard_once()
    {
        using var f = Fixed("1 2 3", "4 5 6", "7 8 9");
        var heard = ListenTo(f);
        f.Host.Press(200, 500);
        f.Host.DragTo(330, 500, 8);
        f.Host.Release(330, 500);
        f.Wait(1f);

        // The exact list also rules out a pick or a refusal from the press that began the drag,
        // and a second settle within the following second.
        Assert.Equal(["Effects/Settle"], Names(heard));
    }

    [Fact]
    public void A_button_press_clicks_and_a_chest_opening_is_heard()
    {
        using var f = new LevelFixture(1, open: false);
        var heard = ListenTo(f);
        var chest = UIManager.OpenUI(UIID.UI_OpenChest, UIID.UI_None)!.GetComponent<UI_OpenChest>()!;
        chest.Init(0);
        f.Wait(0.6f);

        f.TapUi(chest.m_Open_Btn_Obj.Node);
        f.Host.Step();

        // The click must come before the chest; sounds after these two are not checked.
        Assert.Equal(["Effects/Button", "Effects/ChestOpen"], Names(heard).Take(2));
    }

    [Fact]
    public void The_effects_and_music_volumes_scale_each_voice_under_the_master_switch()
    {
        using var f = Fixed("1 2 3");
        var heard = ListenTo(f);
        var output = Assert.IsType<SilentAudioOutput>(AudioListener.Output);
        var voices = new List<VoiceInfo>();
        // The music has to be playing first, since Single throws when there is no music voice.
        Assert.True(f.Host.StepUntil(() => CM_Music.instance!.bgm is { isPlaying: true }, 120));

        UserData.SetEffectsVolume(0.5f);
        UserData.SetMusicVolume(0.25f);
        f.TapId(0, 1);
        f.Host.Step();
        output.GetVoices(voices);
        Assert.Equal(0.5f, voices.Single(v => v.Clip.name == GameSounds.PickUp).Volume, 3);
        Assert.Equal(0.25f, voices.Single(v => v.Group == AudioGroup.Music).Volume, 3);

        UserData.SetMusicVolume(1f);
        f.Host.Step();
        output.GetVoices(voices);
        Assert.Equal(1f, voices.Single(v => v.Group == AudioGroup.Music).Volume, 3);

        UserData.CloseSound();
        f.Host.Step();
        output.GetVoices(voices);
        // Switching sound off brings the voice to zero but keeps it in the list, or Single would
        // throw.
        Assert.Equal(0f, voices.Single(v => v.Group == AudioGroup.Music).Volume);
    }

    [Fact]
    public void The_menu_loops_its_own_track_and_a_level_crossfades_to_the_level_tracks_and_back()
    {
        using var f = new LevelFixture(1, open: false);
        var output = Assert.IsType<SilentAudioOutput>(AudioListener.Output);
        var voices = new List<VoiceInfo>();
        Assert.True(f.Host.StepUntil(() => CM_Music.instance?.bgm is { isPlaying: true }, 120));
        var music = CM_Music.instance!;
        Assert.Equal(GameSounds.MenuMusic, music.bgm!.clip!.name);
        Assert.True(music.bgm.loop);
        Assert.DoesNotContain(music.PlayBgms, c => c.name == GameSounds.MenuMusic);
        Assert.True(music.PlayBgms.Length >= 3);
        Assert.InRange(music.waitTime, 0f, 1f);

        f.OpenPlay();
        f.Host.Step();
        // The player's current clip is a level track after one frame, while the menu track fades
        // out on a voice of its own.
        Assert.Contains(music.bgm.clip!.name, music.PlayBgms.Select(c => c.name));
        output.GetVoices(voices);
        var menu = voices.Single(v => v.Clip.name == GameSounds.MenuMusic);
        Assert.InRange(menu.Volume, 0.5f, 1f);
        f.Wait(0.75f);
        output.GetVoices(voices);
        // Halfway down after 0.75 s points to a fade of about 1.5 s, so after one more second the
        // menu voice must be gone.
        Assert.InRange(voices.Single(v => v.Clip.name == GameSounds.MenuMusic).Volume, 0.3f, 0.7f);
        f.Wait(1f);
        output.GetVoices(voices);
        Assert.DoesNotContain(voices, v => v.Clip.name == GameSounds.MenuMusic);
        Assert.Single(voices, v => v.Group == AudioGroup.Music);

        UIManager.CloseAllUI();
        UIManager.OpenUI(UIID.UI_Main, UIID.UI_Top);
        f.Host.Step(2);
        Assert.Equal(GameSounds.MenuMusic, music.bgm.clip!.name);
        output.GetVoices(voices);
        // Two music voices show that the way back is a crossfade too, not a cut.
        Assert.Equal(2, voices.Count(v => v.Group == AudioGroup.Music));
    }
}
