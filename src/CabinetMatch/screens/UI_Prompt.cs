/*
 * Shows one short message on a card and closes it after a set time. The static helpers open the
 * panel through UIManager and then pass it a message, which starts the countdown. Opening resets
 * the countdown, Update advances it by frame time, and reaching the limit closes the panel.
 */
using System.Globalization;
using System.Numerics;
using CabinetMatch.Platform.Assets;
using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Scene;
using CabinetMatch.Platform.Timing;
using Color = CabinetMatch.Platform.Rendering.Color;

namespace CabinetMatch;

/// <summary>A short message ("Not enough gold!") that closes itself after <see cref="showTime"/> seconds of game time.</summary>
public sealed class UI_Prompt : UIParent
{
    public const string TemplatePath = "Prefabs/UI/UI_Prompt";

    public static UI_Prompt? instance;

    public Node m_Prompt_Obj = null!;
    public Text m_Prompt_Info_Text = null!;
    public float showTime = 1.5f;
    public float time;
    public bool isStart;

    /// <summary>Opens the prompt with the message of <paramref name="type"/>.</summary>
    public static void Show(int type) => UIManager.OpenUI(UIID.UI_Prompt, UIID.UI_None)?.GetComponent<UI_Prompt>()?.Init(type);

    /// <summary>Opens the prompt with a text the caller composed (a count filled in).</summary>
    public static void ShowText(string text) => UIManager.OpenUI(UIID.UI_Prompt, UIID.UI_None)?.GetComponent<UI_Prompt>()?.InitText(text);

    protected override void Start() => instance = this;

    public override void OpenPanel()
    {
        // This reset has to come before the message is set; run afterwards, it would clear isStart
        // and the prompt would stay open.
        isStart = false;
        time = 0f;
        base.OpenPanel();
    }

    public void Init(int type)
    {
        // The number picks the text key, so type 3 reads "txt_prompt_info_3".
        InitText(UI_Config.GetTxt("txt_prompt_info_" + type.ToString(CultureInfo.InvariantCulture)));
    }

    public void InitText(string text)
    {
        // Only the text changes here, not the elapsed time: a message set while the countdown runs
        // gets just the time that is left.
        m_Prompt_Info_Text.text = UI_Config.ToLabelText(text);
        isStart = true;
    }

    protected override void Update()
    {
        if (!isStart) return;
        time += Time.deltaTime;
        // The limit is inclusive: with the default 1.5 and frames of 0.5 seconds, the third
        // counted frame closes the prompt.
        if (time >= showTime) OnClose();
    }

    public void OnClose()
    {
        // Stops the countdown first, so a later Update on this panel returns early instead of
        // closing it again.
        isStart = false;
        UIManager.CloseUI(Node);
    }

    public static void RegisterTemplate() => Resources.RegisterTemplate(TemplatePath, Build);

    private static Node Build()
    {
        var root = UiBuild.Stretch(null, "UI_Prompt");
        var card = UiBuild.Rect(root, "m_Prompt_Obj", PanelKit.Centre, new Vector2(0, 120), new Vector2(820, 170));
        var pop = card.AddComponent<UIAnimation>();
        pop.animtype = AnimationType.ZoomIn;
        pop.scalespeed = 0.2f;
        pop.autoPlay = true;
        UiBuild.Image(UiBuild.Rect(card, "Shadow", PanelKit.Centre, new Vector2(0, -10), new Vector2(820, 170)), new Color(0.1f, 0.04f, 0.2f, 0.3f), 60f);
        UiBuild.Image(UiBuild.Rect(card, "Face", PanelKit.Centre, Vector2.Zero, new Vector2(820, 170)), Color.FromBytes(60, 40, 100, 235), 60f);
        // Starts empty because InitText fills it; the 760 by 140 box keeps the text 30 from the
        // card's sides and 15 from its top and bottom.
        var text = UiBuild.Text(card, "m_Prompt_Info_Text", "", 52, Color.white, PanelKit.Centre, Vector2.Zero, new Vector2(760, 140));
        var prompt = root.AddComponent<UI_Prompt>();
        prompt.m_Prompt_Obj = card;
        prompt.m_Prompt_Info_Text = text;
        return root;
    }
}
