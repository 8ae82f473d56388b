/*
 * Exercises the sound and music calls of UI_Config on a booted game, with one silent clip that a
 * resource loader serves under a fixed path. Each test plays onto a node of its own, then counts
 * the live AudioSource components there or reads the global AudioListener.volume and
 * Time.timeScale. Game time is moved along by Wait and Step on the fixture, so the timing checks
 * don't depend on the wall clock. The sound setting, the pause flag and the listener are shared
 * state, which is why the class sits in the "World" collection, whose tests xUnit runs one after
 * another.
 */
using CabinetMatch.Platform.Assets;
using CabinetMatch.Platform.Audio;
using CabinetMatch.Platform.Scene;
using CabinetMatch.Platform.Timing;
using CabinetMatch.Tests.Game;
using Xunit;

namespace CabinetMatch.Tests.Audio;

/// <summary>The sound and music operations of the service object, on the real game booted headless.</summary>
[Collection("World")]
public sealed class SoundServicesTests : IDisposable
{
    /// <summary>A resource path that holds a 2.5-second clip, for the timing of self-removing sources.</summary>
    private const string TestClipPath = "Tests/Audio/TwoAndAHalf";

    /// <summary>
    /// 110250 samples at 44100 per second make exactly 2.5 s, the length that the waits of 2.4 s
    /// and then 0.2 s close in on.
    /// </summary>
    private static readonly AudioClip TestClip = AudioClip.CreateSilent("two and a half", 110250, 44100);

    /// <summary>
    /// Runs once for the class, not once per test, so the loader is registered a single time. It
    /// hands out the same instance on each load, which Assert.Same relies on, and null for other
    /// paths.
    /// </summary>
    static SoundServicesTests() => Resources.AddLoader<AudioClip>(p => p == TestClipPath ? TestClip : null);

    private readonly LevelFixture _game = new(1, open: false);
    private readonly Node _obj;

    /// <summary>
    /// xUnit builds a new instance for each test case, and the _game initializer runs before this
    /// body, so each case starts with a booted game and an empty node.
    /// </summary>
    public SoundServicesTests() => _obj = _game.Host.World.CreateRoot("sound host");

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Sources flagged as destroyed are filtered out, so a removed source doesn't count even if the
    /// node still lists it.
    /// </summary>
    private List<AudioSource> Sources()
    {
        var list = new List<AudioSource>();
        _obj.GetComponents(list);
        return list.Where(s => !s.IsDestroyed).ToList();
    }

    /// <summary>Each form of the sound operations: 0 path, 1 clip, 2 looping path, 3 music by path, 4 music by clip.</summary>
    private static AudioSource? PlayForm(int form, Node obj) => form switch
    {
        0 => UI_Config.PlaySound(TestClipPath, obj, 0.5f),
        1 => PlayClip(obj),
        2 => UI_Config.PlaySound_1(TestClipPath, obj, 0.5f),
        3 => UI_Config.PlayMusic(TestClipPath, obj, false, 0.5f),
        _ => UI_Config.PlayMusic(TestClip, obj, true, 0.5f),
    };

    /// <summary>
    /// The source is looked up on the node after the call, and is null when the call added none.
    /// This finds the right one only while the node holds no earlier source.
    /// </summary>
    private static AudioSource? PlayClip(Node obj)
    {
        UI_Config.PlaySound(TestClip, obj, 0.5f);
        return obj.GetComponent<AudioSource>();
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Every_form_plays_with_sound_on_and_adds_no_source_with_sound_off_or_held_by_the_scene(int form)
    {
        UserData.CloseSound();
        Assert.Null(PlayForm(form, _obj));
        Assert.Empty(Sources());

        UserData.OpenSound();
        // Sound is switched on again by now, so the pause flag alone must be what refuses the
        // call.
        UI_Config.Instance.isPauseSound = true;
        Assert.Null(PlayForm(form, _obj));
        Assert.Empty(Sources());

        UI_Config.Instance.isPauseSound = false;
        var source = PlayForm(form, _obj);
        Assert.NotNull(source);
        // The node was empty after both refusals, so this shows that the last call added exactly
        // one source and returned that same one.
        Assert.Equal([source], Sources());
        Assert.True(source.isPlaying);
        Assert.Equal(0.5f, source.volume);
        Assert.Same(TestClip, source.clip);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(4, true)]
    public void A_one_shot_removes_itself_after_its_clip_and_a_looping_source_stays(int form, bool stays)
    {
        var source = PlayForm(form, _obj)!;
        Assert.Equal(stays, source.loop);

        // At 2.4 s the clip still has 0.1 s to run, so even a one-shot must be there; at 2.6 s it
        // must be gone. A looping source is followed to 7.6 s, past three lengths of the clip.
        _game.Wait(2.4f);
        Assert.Single(Sources());

        _game.Wait(0.2f);
        Assert.Equal(stays ? 1 : 0, Sources().Count);
        if (!stays) return;
        _game.Wait(5f);
        Assert.True(source.isPlaying);
    }

    [Fact]
    public void A_path_without_a_clip_gives_kept_forms_a_silent_source_and_the_one_shot_nothing()
    {
        _game.Errors.Expect("no audio clip under that path");
        Assert.Null(UI_Config.PlaySound("Tests/Audio/Missing", _obj, 1f));
        Assert.Empty(Sources());
        Assert.Contains(Log.Recent, l => l.Contains("Tests/Audio/Missing", StringComparison.Ordinal));

        // Unlike the one-shot, this form returns its source even when the clip is missing, so
        // callers can get a non-null source that has a null clip and isn't playing.
        var kept = UI_Config.PlaySound_1("Tests/Audio/Missing", _obj, 1f);
        Assert.NotNull(kept);
        Assert.Null(kept.clip);
        Assert.False(kept.isPlaying);
    }

    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, 0f)]
    public void An_ad_pause_silences_and_freezes_the_game_and_its_end_restores_time_and_sound_as_set(bool soundOn, float volumeAfter)
    {
        // The true case sets nothing and relies on sound being on once the fixture has booted.
        if (!soundOn) UserData.CloseSound();
        UI_Config.IsPauseSound_True();
        Assert.Equal(0f, AudioListener.volume);
        Assert.Equal(0f, Time.timeScale);

        UI_Config.IsPauseSound_False();
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(volumeAfter, AudioListener.volume);
        // Three more frames show that nothing running per frame moves the volume away from the
        // restored value.
        _game.Host.Step(3);
        Assert.Equal(volumeAfter, AudioListener.volume);
    }

    [Fact]
    public void Switching_sound_on_after_an_ad_ended_in_silence_brings_the_listener_back()
    {
        UserData.CloseSound();
        UI_Config.IsPauseSound_True();
        UI_Config.IsPauseSound_False();
        _game.Host.Step();
        Assert.Equal(0f, AudioListener.volume);

        UserData.OpenSound();
        // The volume is read after one frame, so the listener may follow the setting either at
        // once or in the next update.
        _game.Host.Step();
        Assert.Equal(1f, AudioListener.volume);
    }

    [Fact]
    public void The_settings_switch_brings_back_sound_that_an_ad_left_silent()
    {
        var setting = UIManager.OpenUI(UIID.UI_Setting, UIID.UI_None)!.GetComponent<UI_Setting>()!;
        _game.Wait(0.6f);
        // The same button switches both ways: this tap turns sound off, and the one after the ad
        // pause turns it on again.
        _game.TapUi(setting.m_Sound_Btn_Obj.Node);
        Assert.False(UserData.IsOpenSound());
        UI_Config.IsPauseSound_True();
        UI_Config.IsPauseSound_False();
        _game.Wait(0.5f);
        Assert.Equal(0f, AudioListener.volume);

        _game.TapUi(setting.m_Sound_Btn_Obj.Node);
        _game.Host.Step();

        Assert.True(UserData.IsOpenSound());
        Assert.Equal(1f, AudioListener.volume);
    }
}
