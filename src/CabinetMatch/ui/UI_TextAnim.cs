using System.Globalization;
using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Scene;
using CabinetMatch.Platform.Timing;

namespace CabinetMatch;

/// <summary>A number text that counts from one value to another in equal steps 0.05 s apart.</summary>
public sealed class UI_TextAnim : Component
{
    private Text? uiText;
    private string prefix = "";
    private int type;
    private int animSum;
    private int animNum;
    private double goldStart;
    private double goldSum;
    private double goldInterval;
    private float timeInterval = 0.05f;
    private float time;
    private bool isAnim;

    /// <summary>True while counting.</summary>
    public bool IsCounting => isAnim;

    protected override void Awake() => uiText ??= Node.GetComponent<Text>();

    /// <summary>Shows <paramref name="start"/> and counts to <paramref name="end"/> in <paramref name="animsum"/> steps.</summary>
    public void Init(float start, float end, string prefix, int animsum, int type)
    {
        uiText ??= Node.GetComponent<Text>();
        this.prefix = prefix;
        this.type = type;
        isAnim = false;
        animSum = animsum;
        animNum = 0;
        timeInterval = 0.05f;
        goldStart = start;
        goldSum = end;
        // Counting from the old value, not from 0: a rank falling from 60000 to 59950 never shows 5995.
        goldInterval = animsum > 0 ? ((double)end - start) / animsum : 0d;
        Show(start);
        isAnim = true;
    }

    protected override void Update()
    {
        if (!isAnim) return;
        time += Time.deltaTime;
        if (time <= timeInterval) return;
        time = 0f;
        Step();
    }

    private void Step()
    {
        animNum += 1;
        if (animNum > animSum)
        {
            isAnim = false;
            Show(goldSum);
            return;
        }
        Show(goldStart + goldInterval * animNum);
    }

    private void Show(double value)
    {
        if (uiText is null) return;
        uiText.text = prefix + Format(value, type);
    }

    /// <summary>Type 0 shows the whole part; any other type the decimal text.</summary>
    public static string Format(double value, int type) =>
        type == 0 ? ((long)Math.Truncate(value)).ToString(CultureInfo.InvariantCulture) : value.ToString(CultureInfo.InvariantCulture);
}
