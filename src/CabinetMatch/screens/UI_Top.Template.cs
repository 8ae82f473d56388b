/*
 * Builds the top bar's node tree and registers the builder under its resource path. The texts
 * written here are only starting values that UI_Top overwrites from UserData when it opens. Inside
 * the power pill, alternatives share one place: the count or the infinity icon on the bolt, and
 * the countdown or the full label beside it. UI_Top switches between them, so Build creates them
 * all and hands over each as a separate reference.
 */
using System.Numerics;
using CabinetMatch.Platform.Assets;
using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Scene;
using Color = CabinetMatch.Platform.Rendering.Color;

namespace CabinetMatch;

/// <summary>The top bar's layout: power pill on the left, gold pill and the settings gear on the right.</summary>
public sealed partial class UI_Top
{
    public const string TemplatePath = "Prefabs/UI/UI_Top";

    public static void RegisterTemplate() => Resources.RegisterTemplate(TemplatePath, Build);

    private static Node Build()
    {
        var root = UiBuild.Stretch(null, "UI_Top");
        // Anchors run from 0 to 1 with y upwards, so (0, 1) is the top left corner and a negative
        // y offset moves down. Gold and gear use (1, 1) and so keep to the right side at any
        // width.
        var topLeft = new Vector2(0f, 1f);
        var ink = PanelKit.Ink;

        var power = UiBuild.Rect(root, "Power", topLeft, new Vector2(50, -100), new Vector2(420, 104), new Vector2(0f, 0.5f));
        UiBuild.Image(power, PanelKit.Pill, 52f);
        // The count and the infinity icon are children of this bolt, so they move and hide with
        // it.
        var bolt = UiBuild.Icon(power, "m_Power_Obj", GameIcons.Power, new Vector2(0f, 0.5f), new Vector2(20, 4), 130);
        var count = UiBuild.Text(bolt.Node, "m_PowerNum_Text", "5", 54, Color.white, PanelKit.Centre, new Vector2(2, -6), new Vector2(80, 70), outline: true);
        count.outlineColor = Color.FromBytes(20, 80, 170);
        count.outlineWidth = 5f;
        var infinite = UiBuild.Icon(bolt.Node, "m_Infinite_Img_Obj", MenuIcons.Infinite, PanelKit.Centre, new Vector2(0, -4), 96);
        // Must start hidden: UI_Top takes an active icon without infinite power as the sign that
        // it has just run out, and then refreshes the display.
        infinite.Node.SetActive(false);
        // Serves two countdowns: the time to the next power and the time left of infinite power.
        var time = UiBuild.Text(power, "m_PowerRecoveryTime_Text", "30:00", 48, ink, PanelKit.Centre, new Vector2(20, 0), new Vector2(190, 80));
        // Lies over the same spot as the time text. IsRecoverPower turns one on and the other off,
        // so they are not seen together.
        var fullHolder = UiBuild.Rect(power, "m_FullInfo_Obj", PanelKit.Centre, Vector2.Zero, new Vector2(420, 104));
        PanelKit.Label(fullHolder, "txt_top_full", 48, ink, PanelKit.Centre, new Vector2(20, 0), new Vector2(190, 80));
        // Stays in view at full or infinite power; the click handler ignores the tap in those
        // cases.
        var addPower = PlusButton(power, "m_AddPower_Btn_Obj");

        var gold = UiBuild.Rect(root, "Gold", new Vector2(1f, 1f), new Vector2(-205, -100), new Vector2(330, 104), new Vector2(1f, 0.5f));
        UiBuild.Image(gold, PanelKit.Pill, 52f);
        var coin = UiBuild.Icon(gold, "m_Gold_Obj", GameIcons.Coin, new Vector2(0f, 0.5f), new Vector2(48, 0), 112);
        var goldText = UiBuild.Text(gold, "m_GoldNum_Text", "0", 50, ink, PanelKit.Centre, new Vector2(10, 0), new Vector2(140, 80));
        var addGold = PlusButton(gold, "m_AddGold_Btn_Obj");

        var gear = UiBuild.Button(root, "m_Setting_Btn_Obj", new Vector2(1f, 1f), new Vector2(-95, -100), new Vector2(120, 120), PanelKit.Violet, 40f);
        UiBuild.Icon(gear.Node, "Icon", MenuIcons.Gear, PanelKit.Centre, Vector2.Zero, 84);

        var top = root.AddComponent<UI_Top>();
        top.m_Power_Obj = bolt.Node;
        top.m_PowerNum_Text = count;
        top.m_Infinite_Img_Obj = infinite.Node;
        top.m_PowerRecoveryTime_Text = time;
        top.m_FullInfo_Obj = fullHolder;
        top.m_AddPower_Btn_Obj = addPower;
        top.m_AddGold_Btn_Obj = addGold;
        top.m_Setting_Btn_Obj = gear;
        top.m_Gold_Obj = coin.Node;
        top.m_GoldNum_Text = goldText;
        return root;
    }

    /// <summary>
    /// Anchored to the pill's right edge, so one offset fits both the 420 wide power pill and the
    /// 330 wide gold pill.
    /// </summary>
    private static Button PlusButton(Node pill, string name)
    {
        var button = UiBuild.Button(pill, name, new Vector2(1f, 0.5f), new Vector2(-10, 0), new Vector2(84, 84), PanelKit.Green, 42f);
        UiBuild.Icon(button.Node, "Icon", GameIcons.Plus, PanelKit.Centre, Vector2.Zero, 64);
        return button;
    }
}
