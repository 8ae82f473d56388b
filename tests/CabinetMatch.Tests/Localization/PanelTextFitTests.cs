using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Scene;
using CabinetMatch.Tests.Screens;
using Xunit;

namespace CabinetMatch.Tests.Localization;

/// <summary>
/// Every panel opened as a player meets it, in every language: each shown label, shaped by the real text path,
/// fits its rectangle without splitting a word and without shrinking below a readable size.
/// </summary>
[Collection("World")]
public sealed class PanelTextFitTests
{
    /// <summary>Smallest size a label may be shown at, in reference units (a third of a row of the 1080-wide layout).</summary>
    private const float ReadableSize = 22f;

    /// <summary>A best fit may shrink a label this far; smaller means the box is too small for the language.</summary>
    private const float LeastShrink = 0.6f;

    private static readonly UIID[] Panels =
    [
        UIID.UI_Main, UIID.UI_Setting, UIID.UI_AddPower, UIID.UI_Prompt, UIID.UI_OpenChest, UIID.UI_Shop, UIID.UI_Rate,
        UIID.UI_Rank, UIID.UI_NoviceGuide, UIID.UI_Play, UIID.UI_BuyProp, UIID.UI_Pause, UIID.UI_Relive, UIID.UI_Win,
        UIID.UI_Fail, UIID.UI_Loading, UIID.UI_SignIn,
    ];

    public static TheoryData<Lang> Languages() => new(Enum.GetValues<Lang>());

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_label_of_every_panel_fits_its_box(Lang lang)
    {
        using var menu = new MenuFixture(level: 12);
        UI_Config.SetLang(lang);
        UserData.AddGold(480);
        var misfits = new List<string>();
        foreach (var id in Panels)
        {
            Reach(menu, id);
            Check(menu.Host.World, id, misfits);
            UIManager.CloseAllUI();
            menu.Reopen();
        }
        // Claimed today, the calendar says to come back tomorrow.
        UserData.SetIsSign(1);
        Reach(menu, UIID.UI_SignIn);
        Check(menu.Host.World, UIID.UI_SignIn, misfits);
        UIManager.CloseAllUI();
        menu.Reopen();
        // Out of power, the add-power panel also offers power for gold.
        UserData.SetPower(0);
        Reach(menu, UIID.UI_AddPower);
        Check(menu.Host.World, UIID.UI_AddPower, misfits);
        Assert.True(misfits.Count == 0, $"{lang}:\n" + string.Join("\n", misfits));
    }

    /// <summary>Opens the panel the way the --open aid does (the level ones through play), and lets it settle.</summary>
    private static void Reach(MenuFixture menu, UIID id)
    {
        if (id == UIID.UI_BuyProp)
        {
            Reach(menu, UIID.UI_Play);
            UIManager.OpenUI(UIID.UI_BuyProp, UIID.UI_Play);
        }
        else
        {
            menu.Host.World.CreateRoot("PanelOpener").AddComponent<PanelOpener>().panel = id;
            Assert.True(menu.Host.StepUntil(() => MenuFixture.IsOpen(id), 1200), $"{id} did not open");
        }
        menu.Host.StepSeconds(id == UIID.UI_Win ? 3f : 1f);
    }

    private static void Check(World world, UIID id, List<string> misfits)
    {
        var texts = new List<Text>();
        foreach (var root in world.Roots) root.GetComponentsInChildren(texts);
        foreach (var text in texts)
        {
            if (!text.IsActiveAndEnabled || text.text.Length == 0 || text.color.a <= 0f) continue;
            var rect = text.rectTransform.rect;
            var shaped = text.GetLayout(rect);
            var tooWide = !text.wrap && shaped.Width > rect.width + 0.5f;
            var tooTall = shaped.Height > rect.height + 0.5f;
            var small = shaped.FontSize < MathF.Min(ReadableSize, text.fontSize) || shaped.FontSize < text.fontSize * LeastShrink;
            if (!tooWide && !tooTall && !shaped.BrokeWord && !small) continue;
            var why = tooWide ? "too wide" : tooTall ? "too tall" : shaped.BrokeWord ? "splits a word" : "shrunk";
            misfits.Add($"  {id}: {text.Node.Path} \"{text.text.Replace('\n', ' ')}\" {why} " +
                $"({shaped.Width:0}x{shaped.Height:0} at {shaped.FontSize:0} of {text.fontSize:0} in {rect.width:0}x{rect.height:0})");
        }
    }
}
