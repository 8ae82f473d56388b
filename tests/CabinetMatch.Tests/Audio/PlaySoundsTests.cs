/*
 * Checks which sound effects a player hears for actions in a level, and in what order. A test
 * builds a small level from shelf texts, attaches a listener that notes effect names at the end of
 * each frame, then taps items and compares the names collected. The listener has to be attached
 * before the taps, and at least one frame must pass after an action for its sound to be noted.
 */
using CabinetMatch.Platform.Audio;
using CabinetMatch.Tests.Game;
using Xunit;
using static CabinetMatch.Tests.Game.LevelFixture;

namespace CabinetMatch.Tests.Audio;

/// <summary>What the player hears while playing: a pick, a landing, a merge and a lost level, each its own sound.</summary>
[Collection("World")]
public sealed class PlaySoundsTests
{
    /// <summary>Names of the effects started on the music player's sound object, in order, frame by frame.</summary>
    private static List<string> ListenTo(LevelFixture f)
    {
        Assert.True(f.Host.StepUntil(() => CM_Music.instance is not null, 10));
        var heard = new List<string>();
        // Sources already noted are remembered for the whole test. An effect that lasts many
        // frames is therefore listed once, even after a test has cleared the list of names.
        var seen = new HashSet<AudioSource>();
        var sources = new List<AudioSource>();
        f.Host.Host.FrameEnded += _ =>
        {
            sources.Clear();
            CM_Music.instance?.m_PlaySound_Obj?.GetComponents(sources);
            foreach (var s in sources)
            {
                // Cuts the sound folder and the slash after it from the clip's name, leaving for
                // instance "Effects/PickUp".
                if (seen.Add(s)) heard.Add(s.clip!.name[(GameSounds.Folder.Length + 1)..]);
            }
        };
        return heard;
    }

    [Fact]
    public void A_pick_is_heard_then_its_landing_and_a_merge_is_heard_as_its_chime_alone()
    {
        using var f = Fixed("1 1 2", "1 5 6");
        var heard = ListenTo(f);

        f.TapId(0, 1);
        f.Settle();
        Assert.Equal(["Effects/PickUp", "Effects/PutDown"], heard);

        heard.Clear();
        f.TapId(0, 1);
        f.TapId(1, 1);
        f.Settle();
        // Two more picks complete three of a kind. The second item lands with a PutDown, but the
        // third is heard only as the merge, so there is one PutDown and not two.
        Assert.Equal(["Effects/PickUp", "Effects/PickUp", "Effects/PutDown", "Effects/MergeSuccess"], heard);
    }

    [Fact]
    public void A_full_bar_is_heard_as_the_fail_sound()
    {
        using var f = Fixed("1 2 3", "4 5 6", "7 8 9");
        f.ProbePanels(UIID.UI_Relive);
        var heard = ListenTo(f);
        // Six different items fill six places without a merge, and each is left to settle so that
        // its landing is heard before the next pick.
        foreach (var (shelf, id) in new[] { (0, 1), (0, 2), (0, 3), (1, 4), (1, 5), (1, 6) })
        {
            f.TapId(shelf, id);
            f.Settle();
        }
        f.TapId(2, 7);
        Assert.True(f.Host.StepUntil(() => State == GameState.Result, 60));
        f.Host.Step();

        Assert.Equal(6, heard.Count(h => h == "Effects/PutDown"));
        // The seventh item loses the level: its pick is heard and then the fail sound, with no
        // seventh PutDown between them.
        Assert.Equal(["Effects/PickUp", "Effects/Fail"], heard.Skip(heard.Count - 2));
    }

    [Fact]
    public void Clearing_the_cabinet_is_heard_as_the_merge_and_then_the_win_screen_fanfare()
    {
        using var f = Fixed("1 1 1");
        var heard = ListenTo(f);
        f.TapId(0, 1);
        f.TapId(0, 1);
        f.TapId(0, 1);
        Assert.True(f.Host.StepUntil(() => UIManager.Instance.Uis[(int)UIID.UI_Win] is { ActiveSelf: true }, 120));
        // The loop above stops as soon as the win panel is active; one more frame makes sure the
        // listener has noted the sound that comes with it.
        f.Host.Step();

        // Picks are left out because the three taps follow one another without settling, and only
        // the order of landings, merge and fanfare matters here.
        Assert.Equal(["Effects/PutDown", "Effects/PutDown", "Effects/MergeSuccess", "Effects/Win"], heard.Where(h => h != "Effects/PickUp"));
    }

    [Fact]
    public void Giving_up_opens_the_fail_panel_with_its_sound()
    {
        using var f = Fixed("1 2 3");
        var heard = ListenTo(f);
        // The panel is opened directly, with no level lost, so the sound must come from opening
        // it.
        UIManager.OpenUI(UIID.UI_Fail, UIID.UI_None);
        f.Host.Step();

        Assert.Equal(["Effects/Fail"], heard);
    }

    [Fact]
    public void With_sound_off_play_is_silent()
    {
        using var f = Fixed("1 1 1");
        var heard = ListenTo(f);
        UserData.CloseSound();

        f.TapId(0, 1);
        f.TapId(0, 1);
        f.TapId(0, 1);
        f.Settle();

        // The listener notes a source whether or not it is audible, so an empty list means that no
        // effect was started at all, not merely that it was muted.
        Assert.Empty(heard);
    }
}
