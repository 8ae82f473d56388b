using System.Globalization;
using System.Numerics;
using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Scene;
using Color = CabinetMatch.Platform.Rendering.Color;

namespace CabinetMatch;

/// <summary>The settings' music and effects volumes: a slider each under the sound switch, which mutes both.</summary>
public sealed partial class UI_Setting
{
    public Slider m_Music_Slider = null!;
    public Slider m_Effects_Slider = null!;
    public Text m_Music_Text = null!;
    public Text m_Effects_Text = null!;

    private void OnStart_Volumes()
    {
        m_Music_Slider.onValueChanged.AddListener(OnChange_Music_Slider);
        m_Effects_Slider.onValueChanged.AddListener(OnChange_Effects_Slider);
    }

    private void OnInit_Volumes()
    {
        ShowVolume(m_Music_Slider, m_Music_Text, UserData.GetMusicVolume());
        ShowVolume(m_Effects_Slider, m_Effects_Text, UserData.GetEffectsVolume());
    }

    public void OnChange_Music_Slider(float value)
    {
        UserData.SetMusicVolume(value);
        ShowVolume(m_Music_Slider, m_Music_Text, UserData.GetMusicVolume());
    }

    public void OnChange_Effects_Slider(float value)
    {
        UserData.SetEffectsVolume(value);
        ShowVolume(m_Effects_Slider, m_Effects_Text, UserData.GetEffectsVolume());
        // A soft tick at the new level, so the player hears what they chose.
        CM_Music.instance?.OnPlay_CoinTick();
    }

    private static void ShowVolume(Slider slider, Text text, float volume)
    {
        slider.SetValueWithoutNotify(volume);
        text.text = ((int)MathF.Round(volume * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
    }

    /// <summary>A row of a label, a slider from 0 to 1 with a knob, and the volume in percent.</summary>
    private static Slider VolumeRow(Node window, string name, string labelKey, Vector2 position, Color fill, out Text value)
    {
        PanelKit.Label(window, labelKey, 40, PanelKit.Ink, PanelKit.Centre, position + new Vector2(-300, 0), new Vector2(220, 70));
        var slider = PanelKit.Bar(window, name, PanelKit.Centre, position + new Vector2(30, 0), new Vector2(400, 56), fill);
        // The knob's anchors span the bar's height at the value, so it stands 8 units proud above and below.
        var knob = UiBuild.Rect(slider.Node, "Handle", PanelKit.Centre, Vector2.Zero, new Vector2(72, 16));
        UiBuild.Image(knob, Color.white, 36f);
        knob.GetComponent<RectTransform>()!.sizeDelta = new Vector2(72, 16);
        UiBuild.Image(UiBuild.Rect(knob, "Dot", PanelKit.Centre, Vector2.Zero, new Vector2(36, 36)), fill, 18f);
        slider.handleRect = knob.GetComponent<RectTransform>();
        slider.interactable = true;
        // The bar and its knob take the pointer: a press anywhere on them moves the value there.
        slider.Node.GetComponent<Image>()!.raycastTarget = true;
        knob.GetComponent<Image>()!.raycastTarget = true;
        value = UiBuild.Text(window, name + "_Value", "100%", 38, PanelKit.Ink, PanelKit.Centre, position + new Vector2(350, 0), new Vector2(130, 60));
        return slider;
    }
}
