using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Scene;
using CabinetMatch.Platform.Timing;

namespace CabinetMatch;

/// <summary>A caption that types itself out, a character at a time, and starts over just before it is complete.</summary>
public sealed class LoadText_Anim : Component
{
    /// <summary>Growth of the typing clock per second.</summary>
    public float speed = 0.2f;
    /// <summary>Characters always shown.</summary>
    public int startShowCharNum = 7;
    /// <summary>When above 0, the characters always shown are all but this many at the end (a word and its dots, in any language).</summary>
    public int typedTail;

    private Text? uiText;
    private string words = "";
    private float time;
    private readonly float perCharSpeed = 1f;
    private bool isPrint;
    private int _shown = -1;

    protected override void Start()
    {
        uiText = Node.GetComponent<Text>();
        words = uiText?.text ?? "";
        if (typedTail > 0) startShowCharNum = Math.Max(0, words.Length - typedTail);
        printEnd();
    }

    protected override void Update() => printText();

    public void printEnd()
    {
        isPrint = false;
        time = 0f;
        Show(startShowCharNum);
        isPrint = true;
    }

    public void printText()
    {
        if (!isPrint) return;
        var n = startShowCharNum + (int)(time * perCharSpeed);
        var shownAll = Show(n);
        time += Time.deltaTime * speed;
        if (shownAll) printEnd();
    }

    /// <summary>Shows the first <paramref name="count"/> characters (at most all); true when the whole text shows.</summary>
    private bool Show(int count)
    {
        var n = Math.Clamp(count, 0, words.Length);
        // The label changes only when the count does, so a cycle allocates one string per character.
        if (n != _shown && uiText is not null)
        {
            uiText.text = n == words.Length ? words : words[..n];
            _shown = n;
        }
        return n >= words.Length;
    }
}
