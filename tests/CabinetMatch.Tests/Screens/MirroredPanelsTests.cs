using System.Numerics;
using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Scene;
using Xunit;

namespace CabinetMatch.Tests.Screens;

/// <summary>
/// The real menu in English and in Arabic: the Arabic layout is the English one seen in a mirror (the level strip, the
/// top bar's order, a chest's progress bar, the settings' close button), with the numbers written as in English.
/// </summary>
[Collection("World")]
public sealed class MirroredPanelsTests
{
    [Fact]
    public void The_arabic_menu_is_the_english_one_mirrored()
    {
        using var menu = new MenuFixture(level: 12);
        UserData.AddStar(30);
        var english = Measure(menu, Lang.English);
        var arabic = Measure(menu, Lang.Arabic);

        Assert.Equal(english.Count, arabic.Count);
        foreach (var (name, x) in english)
            Assert.True(MathF.Abs(arabic[name] - (1080f - x)) < 1f, $"{name}: {x:0} in English, {arabic[name]:0} in Arabic (mirror {1080 - x:0})");

        // The strip runs from the past levels to the coming ones: rightwards in English, leftwards in Arabic.
        Assert.True(english["Level 13"] > english["Level 12"]);
        Assert.True(arabic["Level 13"] < arabic["Level 12"]);
        Assert.Equal("13", LevelText(13).text);
    }

    /// <summary>Canvas x of the watched points in one language, after the menu and the settings opened in it.</summary>
    private static Dictionary<string, float> Measure(MenuFixture menu, Lang lang)
    {
        UI_Config.SetLang(lang);
        menu.Reopen();
        menu.Host.StepSeconds(1f);
        var at = new Dictionary<string, float>();
        for (var level = 10; level <= 14; level++) at["Level " + level] = X(LevelText(level).Node);
        at["Power"] = X(MenuFixture.Top.m_Power_Obj);
        at["Gold"] = X(MenuFixture.Top.m_Gold_Obj);
        at["Settings button"] = X(MenuFixture.Top.m_Setting_Btn_Obj.Node);
        var fill = MenuFixture.Main.m_StarChest_Slider.fillRect!;
        Span<Vector2> corners = stackalloc Vector2[4];
        Assert.True(fill.GetWorldCorners(corners));
        // Stored as the fill's start and end, so the mirror maps start to end.
        at["Star chest fill, left end"] = corners[0].X;
        at["Star chest fill, right end"] = corners[2].X;

        menu.Press(MenuFixture.Top.m_Setting_Btn_Obj);
        Assert.True(menu.Host.StepUntil(() => MenuFixture.IsOpen(UIID.UI_Setting), 120));
        menu.Host.StepSeconds(1f);
        var setting = UIManager.GetUi(UIID.UI_Setting)!.GetComponent<UI_Setting>()!;
        at["Close button"] = X(setting.m_Close_Btn_Obj.Node);
        at["Sound button"] = X(setting.m_Sound_Btn_Obj.Node);
        UIManager.CloseAllUI();
        if (lang == Lang.Arabic)
        {
            (at["Star chest fill, left end"], at["Star chest fill, right end"]) = (at["Star chest fill, right end"], at["Star chest fill, left end"]);
        }
        return at;
    }

    private static float X(Node node)
    {
        var rt = node.GetComponent<RectTransform>()!;
        return rt.LocalToCanvas(rt.rect.center).X;
    }

    private static Text LevelText(int level)
    {
        var texts = new List<Text>();
        MenuFixture.Main.m_LevelList_Obj.GetComponentsInChildren(texts);
        return texts.Find(t => t.text == level.ToString(System.Globalization.CultureInfo.InvariantCulture))
            ?? throw new InvalidOperationException($"no strip item shows {level}");
    }
}
