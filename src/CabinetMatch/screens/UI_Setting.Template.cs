/*
 * Builds the settings panel's node tree and connects it to the UI_Setting component on its root.
 * Build places everything at fixed offsets from the window's centre, using Switch, Toggle and
 * LangButton for the repeated buttons and VolumeRow, from the volume half of the class, for the
 * sliders. The fields are filled last, once all the controls exist. As nothing flows
 * automatically, a new row or language has to be checked against its neighbours' positions.
 */
using System.Numerics;
using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Scene;
using Color = CabinetMatch.Platform.Rendering.Color;

namespace CabinetMatch;

/// <summary>The settings panel's layout: switches on top, the cabinet toggles, the languages in a grid, then guide and quit.</summary>
public sealed partial class UI_Setting
{
    private const float WindowHeight = 1560f;
    private const int LangColumns = 3;

    private static Node Build()
    {
        var root = UiBuild.Stretch(null, "UI_Setting");
        var backdrop = PanelKit.Backdrop(root);
        var window = PanelKit.Window(root, new Vector2(900, WindowHeight), new Vector2(0, -110), "txt_setting_title", PanelKit.Violet);
        var close = PanelKit.CloseButton(window);
        var sound = Switch(window, "m_Sound_Btn_Obj", "txt_setting_sound", MenuIcons.SoundOn, new Vector2(-200, 520), PanelKit.Blue);
        var shake = Switch(window, "m_Shake_Btn_Obj", "txt_setting_shake", MenuIcons.ShakeOn, new Vector2(200, 520), PanelKit.Orange);
        var settle = Toggle(window, "m_Settle_Btn_Obj", "txt_setting_settle", new Vector2(-200, 250));
        var fling = Toggle(window, "m_Fling_Btn_Obj", "txt_setting_fling", new Vector2(200, 250));

        PanelKit.Label(window, "txt_setting_language", 46, PanelKit.Ink, PanelKit.Centre, new Vector2(0, 130), new Vector2(700, 70));
        var langs = Enum.GetValues<Lang>();
        // Indexed by the enum's numeric value, not by grid place, so a language's button can be
        // looked up directly. This needs Lang to run from 0 without gaps or duplicates: a value at
        // or above the count would throw, and a repeated one would overwrite a button.
        var langButtons = new Button[langs.Length];
        for (var i = 0; i < langs.Length; i++)
        {
            var column = i % LangColumns;
            var row = i / LangColumns;
            // Fills the grid row by row: i = 4 gives column 1, row 1, so (0, -77). Four rows fit,
            // the last centred at -301; a thirteenth language would land at -413, on top of the
            // music volume row at -402.
            var at = new Vector2(-275 + column * 275, 35 - row * 112);
            langButtons[(int)langs[i]] = LangButton(window, langs[i], at);
        }

        // VolumeRow returns the slider and passes the percent text back through the out argument.
        // OnInit_Volumes later sets both from the stored volumes, so each pair must be assigned
        // together below.
        var music = VolumeRow(window, "m_Music_Slider", "txt_setting_music", new Vector2(0, -402), PanelKit.Blue, out var musicValue);
        var effects = VolumeRow(window, "m_Effects_Slider", "txt_setting_effects", new Vector2(0, -497), PanelKit.Orange, out var effectsValue);

        var guide = PanelKit.WideButton(window, "m_Guide_Btn_Obj", PanelKit.Centre, new Vector2(-200, -610), new Vector2(380, 130), PanelKit.Blue, "txt_guide_title");
        var quit = PanelKit.WideButton(window, "m_Quit_Btn_Obj", PanelKit.Centre, new Vector2(200, -610), new Vector2(380, 130), PanelKit.Red, "txt_quit_btn");
        // The version a bug report names; digits read the same in every language.
        UiBuild.Text(window, "Version", "v" + GameVersion.Number, 30, PanelKit.SoftInk, PanelKit.Centre, new Vector2(0, -720), new Vector2(600, 44));

        // OnStart_Volumes adds its listeners to the slider fields, so they have to be assigned
        // before it is called.
        var panel = root.AddComponent<UI_Setting>();
        panel.m_Panel_Obj = backdrop;
        panel.m_UI_Obj = window;
        panel.m_Close_Btn_Obj = close;
        panel.m_Sound_Btn_Obj = sound;
        panel.m_Shake_Btn_Obj = shake;
        panel.m_Settle_Btn_Obj = settle;
        panel.m_Fling_Btn_Obj = fling;
        panel.m_Guide_Btn_Obj = guide;
        panel.m_Quit_Btn_Obj = quit;
        panel.m_Lang_Btn_Objs = langButtons;
        panel.m_Music_Slider = music;
        panel.m_Music_Text = musicValue;
        panel.m_Effects_Slider = effects;
        panel.m_Effects_Text = effectsValue;
        // In this array and the next, index 0 is the off icon and index 1 the on icon. The
        // switches themselves are built with the on icon.
        panel.m_Sound_Sprites = [PanelKit.Sprite(MenuIcons.SoundOff), PanelKit.Sprite(MenuIcons.SoundOn)];
        panel.m_Shake_Sprites = [PanelKit.Sprite(MenuIcons.ShakeOff), PanelKit.Sprite(MenuIcons.ShakeOn)];
        return panel.Node;
    }

    // Each language is named in its own script, so a player lost in a foreign one still finds theirs.
    private static Button LangButton(Node window, Lang lang, Vector2 position)
    {
        var button = UiBuild.Button(window, "Lang_" + lang, PanelKit.Centre, position, new Vector2(255, 96), PanelKit.Well, 40f);
        UiBuild.Text(button.Node, "Name", UI_Config.LangName(lang), 36, PanelKit.Ink, PanelKit.Centre, new Vector2(0, 2), new Vector2(230, 80));
        return button;
    }

    /// <summary>
    /// The label is a child of the button and lies on its face, so it moves and hides with it;
    /// Switch puts its label on the window instead.
    /// </summary>
    private static Button Toggle(Node window, string name, string labelKey, Vector2 position)
    {
        var button = UiBuild.Button(window, name, PanelKit.Centre, position, new Vector2(380, 120), PanelKit.Green, 52f);
        PanelKit.Label(button.Node, labelKey, 40, Color.white, PanelKit.Centre, Vector2.Zero, new Vector2(350, 104), outline: true);
        return button;
    }

    /// <summary>
    /// The label hangs below the button as a child of the window: for the sound switch at (-200,
    /// 520) it is centred at (-200, 375), 10 under the button's lower edge. Moving or hiding the
    /// returned button later would therefore leave the label where it is.
    /// </summary>
    private static Button Switch(Node window, string name, string labelKey, string icon, Vector2 position, Color face)
    {
        var button = UiBuild.Button(window, name, PanelKit.Centre, position, new Vector2(200, 200), face, 56f);
        // The icon is the button's first child, above its gloss.
        var iconImage = UiBuild.Icon(button.Node, "Icon", icon, PanelKit.Centre, Vector2.Zero, 130);
        iconImage.Node.SetAsFirstSibling();
        PanelKit.Label(window, labelKey, 46, PanelKit.Ink, PanelKit.Centre, position + new Vector2(0, -145), new Vector2(380, 70));
        return button;
    }
}
