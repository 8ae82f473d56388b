namespace CabinetMatch;

/// <summary>
/// The level clock's texts ("hh:mm:ss") for whole seconds, made in blocks ahead of need: the clock changes its text
/// every second of play, and a text made then would be garbage a second later.
/// </summary>
public static class ClockTexts
{
    private const int Block = 600;
    private static string[] _texts = [];

    /// <summary>The clock text of <paramref name="seconds"/> (whole seconds; below zero shows zero).</summary>
    public static string Of(int seconds)
    {
        if (seconds < 0) seconds = 0;
        if (seconds >= _texts.Length) Grow(seconds);
        return _texts[seconds];
    }

    private static void Grow(int seconds)
    {
        var texts = new string[(seconds / Block + 1) * Block];
        Array.Copy(_texts, texts, _texts.Length);
        for (var s = _texts.Length; s < texts.Length; s++) texts[s] = UI_Config.GetTimeText_Hour(s);
        _texts = texts;
    }
}
