using System.Globalization;
using CabinetMatch.Platform.Assets;
using CabinetMatch.Platform.Device;
using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Scene;

namespace CabinetMatch;

/// <summary>One leaderboard row: avatar, rank, name and, on the player's own row, the score.</summary>
public sealed class UI_Rank_Item : Component
{
    public Image m_Hand_Img = null!;
    public Text m_Ranking_Text = null!;
    public Text m_Name_Text = null!;
    public Text? m_Score_Text;

    /// <summary>Fills the row; type 0 is another player (a random avatar and name), type 1 the player's own row.</summary>
    public void Init(int id, int rank, int score, int type)
    {
        if (type == 0)
        {
            var hands = UI_Config.handConfig.hands;
            var names = UI_Config.nameConfig.names;
            if (hands.Length > 0) m_Hand_Img.sprite = Resources.Load<Sprite>(hands[Rand.Range(0, hands.Length)].sprite);
            if (names.Length > 0) m_Name_Text.text = names[Rand.Range(0, names.Length)].name;
        }
        m_Ranking_Text.text = "#" + rank.ToString(CultureInfo.InvariantCulture);
        if (m_Score_Text is not null) m_Score_Text.text = score.ToString(CultureInfo.InvariantCulture);
    }
}
