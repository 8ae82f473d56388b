/*
 * Drags the music and effects sliders in the settings and checks that the stored volume, the
 * percentage shown and the volume of the playing voices agree. The silent audio output lists its
 * voices, so what would be heard can be measured without a sound device. A test waits for the menu
 * music, opens the panel, lets it grow in, and only then drags; DragTo turns a fraction of the bar
 * into screen points for the pointer.
 */
using System.Numerics;
using CabinetMatch.Platform.Audio;
using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Storage;
using CabinetMatch.Tests.Game;
using Xunit;

namespace CabinetMatch.Tests.Screens;

/// <summary>The music and effects sliders of the settings, dragged as a player does, heard through each voice's volume.</summary>
[Collection("World")]
public sealed class VolumeSettingsTests : IDisposable
{
    private readonly ScreenFixture _s = new();
    /// <summary>
    /// One list, handed to GetVoices whenever the voices are needed.
    /// </summary>
    private readonly List<VoiceInfo> _voices = new();

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Fails the test if the game runs on another kind of output, whose voices could not be listed
    /// like this.
    /// </summary>
    private SilentAudioOutput Output => Assert.IsType<SilentAudioOutput>(AudioListener.Output);

    private float MusicVoice()
    {
        Output.GetVoices(_voices);
        // Exactly one voice must be playing the menu music; none, or two at once, makes Single
        // throw.
        return _voices.Single(v => v.Group == AudioGroup.Music && v.Clip.name == GameSounds.MenuMusic).Volume;
    }

    /// <summary>Drags the slider's knob from its place to <paramref name="fraction"/> of the bar.</summary>
    private void DragTo(Slider slider, float fraction)
    {
        var bar = RectTransform.Of(slider.Node);
        var from = Canvas.CanvasToScreen(RectTransform.Of(slider.handleRect!.Node).position);
        // The bar's position is taken as its centre, so the fraction is shifted by a half. For
        // 0.25 the target lies a quarter of the width left of the centre, for 0.5 right on it.
        var to = Canvas.CanvasToScreen(bar.position + new Vector2((fraction - 0.5f) * bar.rect.width, 0));
        _s.Game.Host.Press(from.X, from.Y);
        _s.Game.Host.DragTo(to.X, to.Y, 6);
        _s.Game.Host.Release(to.X, to.Y);
    }

    [Fact]
    public void A_fresh_profile_shows_both_at_full_and_dragging_them_sets_the_music_and_the_next_effects()
    {
        // MusicVoice needs a playing voice, so the music must have started before anything is
        // measured.
        Assert.True(_s.Game.Host.StepUntil(() => CM_Music.instance?.bgm is { isPlaying: true }, 120));
        var panel = _s.Open<UI_Setting>(UIID.UI_Setting);
        _s.Wait(0.6f);
        Assert.Equal(1f, panel.m_Music_Slider.value);
        Assert.Equal("100%", panel.m_Effects_Text.text);
        Assert.Equal(1f, MusicVoice());

        DragTo(panel.m_Music_Slider, 0.5f);
        _s.Game.Host.Step();
        // A drag ends on a screen point, so the value is only compared to one decimal place. The
        // checks after it use the stored value itself and can be stricter.
        Assert.Equal(0.5f, UserData.GetMusicVolume(), 1);
        Assert.Equal("50%", panel.m_Music_Text.text);
        Assert.Equal(UserData.GetMusicVolume(), MusicVoice(), 3);
        // The fallback of -1 is no possible volume, so a match proves that the key was really
        // written.
        Assert.Equal(UserData.GetMusicVolume(), PlayerPrefs.GetFloat(UserData.MusicVolumeKey, -1f));

        DragTo(panel.m_Effects_Slider, 0.25f);
        Assert.Equal(0.25f, UserData.GetEffectsVolume(), 1);
        // The slider's own tick already plays at the new level; so does the next effect.
        _s.Tap(panel.m_Close_Btn_Obj);
        Output.GetVoices(_voices);
        var button = _voices.Last(v => v.Clip.name == GameSounds.Button);
        Assert.Equal(UserData.GetEffectsVolume(), button.Volume, 3);
    }

    [Fact]
    public void The_sound_switch_mutes_both_over_the_sliders_and_leaves_them_as_set()
    {
        Assert.True(_s.Game.Host.StepUntil(() => CM_Music.instance?.bgm is { isPlaying: true }, 120));
        var panel = _s.Open<UI_Setting>(UIID.UI_Setting);
        _s.Wait(0.6f);
        DragTo(panel.m_Music_Slider, 0.75f);
        // Keeps the value the drag really reached, which may be slightly off 0.75, to compare with
        // after muting.
        var music = UserData.GetMusicVolume();

        _s.Tap(panel.m_Sound_Btn_Obj);
        _s.Game.Host.Step();
        Assert.False(UserData.IsOpenSound());
        Assert.Equal(0f, MusicVoice());
        // Muting silences the voice but must not move the slider, or the second tap could not
        // bring the old level back.
        Assert.Equal(music, panel.m_Music_Slider.value);

        _s.Tap(panel.m_Sound_Btn_Obj);
        _s.Game.Host.Step();
        Assert.Equal(music, MusicVoice(), 3);
    }

    [Theory]
    [InlineData(-3f, 0f)]
    [InlineData(7f, 1f)]
    [InlineData(float.NaN, 1f)]
    public void A_volume_out_of_range_in_the_profile_reads_as_the_nearest_sensible_one(float stored, float read)
    {
        // Writes straight to the stored preferences, as a damaged profile would hold it. Values
        // below 0 read as 0 and above 1 as 1. NaN compares false with both limits, so it needs its
        // own answer, which is full volume.
        PlayerPrefs.SetFloat(UserData.EffectsVolumeKey, stored);
        Assert.Equal(read, UserData.GetEffectsVolume());
    }
}
