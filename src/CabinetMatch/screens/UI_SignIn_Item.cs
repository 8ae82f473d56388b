/*
 * Draws one day card of the sign-in calendar from the day's rewards and its state. The calendar's
 * template creates the nodes and fills the fields, then UI_SignIn.Refresh calls Show, which does
 * all the work. Cards are reused from page to page, so Show sets every visible part again, both on
 * and off.
 */
using CabinetMatch.Platform.Assets;
using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Scene;
using Color = CabinetMatch.Platform.Rendering.Color;

namespace CabinetMatch;

/// <summary>One day of the calendar: its number, up to three rewards, the tick once claimed, the glow on today.</summary>
public sealed class UI_SignIn_Item : Component
{
    /// <summary>
    /// The template builds this many slots per card. Further rewards of a day would not be drawn,
    /// though a claim still credits them.
    /// </summary>
    public const int MaxRewards = 3;

    public Image m_Face_Img = null!;
    public Node m_Today_Obj = null!;
    public Text m_Day_Text = null!;
    public Node m_Tick_Obj = null!;
    public Image[] m_Reward_Imgs = [];
    public Text[] m_Reward_Texts = [];
    /// <summary>Widest distance between the middles of two rewards side by side.</summary>
    public float rewardSpacing = 80f;
    /// <summary>The card's width, which the rewards share.</summary>
    public float cardWidth = 270f;

    public UI_SignIn.DayState state;
    public int dayNumber;

    private static readonly Color TodayFace = Color.FromBytes(255, 236, 170);
    private static readonly Color MissedFace = Color.FromBytes(226, 220, 236);

    public void Show(SignInDay day, int number, UI_SignIn.DayState state)
    {
        this.state = state;
        dayNumber = number;
        m_Day_Text.text = UI_Config.GetTxtFormat("txt_signin_day", number);
        // Claimed and coming days share the plain face; the tick and the dimmed icons tell them
        // apart.
        m_Face_Img.color = state switch
        {
            UI_SignIn.DayState.Today => TodayFace,
            UI_SignIn.DayState.Missed => MissedFace,
            _ => PanelKit.Well,
        };
        m_Today_Obj.SetActive(state == UI_SignIn.DayState.Today);
        m_Tick_Obj.SetActive(state == UI_SignIn.DayState.Claimed);
        var shown = Math.Min(day.Rewards.Length, m_Reward_Imgs.Length);
        for (var k = 0; k < m_Reward_Imgs.Length; k++)
        {
            var slot = m_Reward_Imgs[k].Node.Parent!;
            // Skipping unused slots here also keeps the division by shown below away from zero
            // when a day has no rewards.
            if (k >= shown)
            {
                slot.SetActive(false);
                continue;
            }
            slot.SetActive(true);
            var reward = day.Rewards[k];
            m_Reward_Imgs[k].sprite = Resources.Load<Sprite>(UI_SignIn.Icon(reward.Item));
            m_Reward_Texts[k].text = UI_SignIn.Amount(reward);
            // Rewards sit side by side about the middle and share the card's width.
            var share = MathF.Min(rewardSpacing, (cardWidth - 20f) / shown);
            var rt = slot.GetComponent<RectTransform>()!;
            // On a 270 wide card with spacing 125, three rewards get (270 - 20) / 3 = 83.3 each
            // and sit at -83.3, 0 and 83.3; two get 125 and sit at -62.5 and 62.5.
            rt.anchoredPosition = new System.Numerics.Vector2((k - (shown - 1) * 0.5f) * share, rt.anchoredPosition.Y);
            rt.sizeDelta = new System.Numerics.Vector2(share, rt.sizeDelta.Y);
            var text = m_Reward_Texts[k].Node.GetComponent<RectTransform>()!;
            text.sizeDelta = new System.Numerics.Vector2(share - 6f, text.sizeDelta.Y);
        }
        // Alpha goes back to 1 for unclaimed days, or a reused card would stay faded.
        var dim = state == UI_SignIn.DayState.Claimed ? 0.55f : 1f;
        for (var k = 0; k < shown; k++) m_Reward_Imgs[k].color = new Color(1f, 1f, 1f, dim);
    }
}
