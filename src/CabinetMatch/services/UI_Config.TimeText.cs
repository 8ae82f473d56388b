using System.Globalization;
using System.Numerics;
using System.Text;
using CabinetMatch.Platform.Device;

namespace CabinetMatch;

public sealed partial class UI_Config
{
    public const string DayFormat = "yyyy-MM-dd";
    public const string StampFormat = "yyyy-MM-dd-HH:mm:ss";

    /// <summary>The stamp an unset clock reads; a stamp that does not parse counts as this one.</summary>
    public const string DefaultStamp = "2011-11-11-00:00:00";

    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;
    private static readonly DateTime DefaultStampTime =
        DateTime.ParseExact(DefaultStamp, StampFormat, CultureInfo.InvariantCulture);

    // The infinite-power countdown stamps the clock every frame; within one second the text is reused.
    private static long _stampSecond = long.MinValue;
    private static string _stampText = "";

    public static string GetToday() => GameClock.Now.ToString(DayFormat, Invariant);

    public static string GetTodayTime()
    {
        var now = GameClock.Now;
        var second = now.Ticks / TimeSpan.TicksPerSecond;
        if (second != _stampSecond)
        {
            _stampText = now.ToString(StampFormat, Invariant);
            _stampSecond = second;
        }
        return _stampText;
    }

    /// <summary>Whole seconds from the stamp to now, negative for a stamp in the future.</summary>
    public static int GetTimeDifference_Seconds(string _time) => Truncate(Elapsed(_time).TotalSeconds);

    public static int GetTimeDifference(string _time) => GetTimeDifference_Seconds(_time);

    public static int GetTimeDifference_Days(string _time) => Truncate(Elapsed(_time).TotalDays);

    private static TimeSpan Elapsed(string? stamp)
    {
        if (!DateTime.TryParseExact(stamp, StampFormat, Invariant, DateTimeStyles.None, out var then))
            then = DefaultStampTime;
        return GameClock.Now - then;
    }

    private static int Truncate(double value) =>
        value >= int.MaxValue ? int.MaxValue : value <= int.MinValue ? int.MinValue : (int)value;

    public static string GetTimeText_Second(float _time) =>
        string.Create(Invariant, $"{(int)_time:D2}");

    public static string GetTimeText_Minute(float _time)
    {
        var m = (int)(_time / 60);
        var s = (int)(_time - m * 60);
        return string.Create(Invariant, $"{m:D2}:{s:D2}");
    }

    public static string GetTimeText_Hour(float _time)
    {
        var h = (int)(_time / 3600);
        var r = _time - h * 3600;
        var m = (int)(r / 60);
        var s = (int)(r - m * 60);
        return string.Create(Invariant, $"{h:D2}:{m:D2}:{s:D2}");
    }

    public static string OnTimeText(int _time)
    {
        var d = _time / 86400;
        var h = _time % 86400 / 3600;
        var m = _time % 86400 % 3600 / 60;
        var s = _time % 86400 % 3600 % 60;
        var text = new StringBuilder();
        if (_time >= 86400) text.Append(d.ToString(Invariant)).Append(GetTxt("txt_unit_day"));
        if (h > 0) text.Append(h.ToString(Invariant)).Append(GetTxt("txt_unit_hour"));
        if (m > 0) text.Append(m.ToString(Invariant)).Append(GetTxt("txt_unit_minute"));
        if (s > 0) text.Append(s.ToString(Invariant)).Append(GetTxt("txt_unit_second"));
        return text.ToString();
    }

    public static string OnTimeText_1(int _time) =>
        _time < 0 ? "" : _time.ToString(Invariant) + GetTxt("txt_unit_second");

    public static string OnTimeText_2(int _time)
    {
        var n = _time / 60;
        return n < 0 ? "" : n.ToString(Invariant) + GetTxt("txt_unit_minute");
    }

    public static string OnTimeText_3(int _time)
    {
        // Whole hours written the way a float without decimals prints.
        var n = (float)(_time / 3600);
        return n < 0 ? "" : n.ToString(Invariant) + GetTxt("txt_unit_hour");
    }

    public static string OnTimeText_4(int _time)
    {
        var n = _time / 86400;
        return n < 0 ? "" : n.ToString(Invariant) + " " + GetTxt("txt_unit_day") + " ";
    }

    public static string GetLevelText(int _level) => string.Create(Invariant, $"{_level:D2}");

    /// <summary>Short number text: 1234 with two decimals gives 1.23K; digits are cut, not rounded.</summary>
    public static string OnNumConversions(double _num, int _decimal) =>
        ShortNumber(_num.ToString("N", Invariant), _decimal);

    public static string OnNumConversions(ulong _num, int _decimal) =>
        ShortNumber(_num.ToString("N", Invariant), _decimal);

    /// <summary>The text is read as a number first; a text that is no number is shown as it is.</summary>
    public static string OnNumConversions(string _num, int _decimal) =>
        double.TryParse(_num, NumberStyles.Float | NumberStyles.AllowThousands, Invariant, out var value)
            ? OnNumConversions(value, _decimal)
            : _num ?? "";

    private static string ShortNumber(string grouped, int decimals)
    {
        var pieces = grouped.Split(',');
        if (pieces.Length == 1)
        {
            var dot = grouped.IndexOf('.', StringComparison.Ordinal);
            return dot < 0 ? grouped : grouped[..dot];
        }

        var text = new StringBuilder(pieces[0]);
        if (decimals > 0)
        {
            // At most one group of digits: a longer request must not reach into the decimal point.
            var group = pieces[1];
            var take = 0;
            while (take < decimals && take < group.Length && char.IsAsciiDigit(group[take])) take++;
            while (take > 0 && group[take - 1] == '0') take--;
            if (take > 0) text.Append('.').Append(group, 0, take);
        }

        switch (pieces.Length)
        {
            case 2: text.Append('K'); break;
            case 3: text.Append('M'); break;
            case 4: text.Append('B'); break;
            case 5: text.Append('T'); break;
            default: text.Append("E+").Append((3 * pieces.Length - 3).ToString(Invariant)); break;
        }
        return text.ToString();
    }

    public static int GetPlayerAddScore(int star, float _time) => star * 10 - (int)(_time - 60);

    public static int GetResultStarNum(float time) => (int)(time / 10) + 1;

    /// <summary>Key of the first entry, in insertion order, whose value is above <paramref name="num"/>; -1 when none.</summary>
    public static int GetDicKey(int num, Dictionary<int, int> _equipDic)
    {
        foreach (var (key, value) in _equipDic)
            if (value > num) return key;
        return -1;
    }

    /// <summary>Angle from one direction to another in degrees, counter-clockwise in the x-y plane: 0 to 360.</summary>
    public static float Angle_360(Vector3 from_, Vector3 to_)
    {
        var lengths = MathF.Sqrt(from_.LengthSquared() * to_.LengthSquared());
        var angle = 0f;
        if (lengths >= 1e-15f)
            angle = MathF.Acos(Math.Clamp(Vector3.Dot(from_, to_) / lengths, -1f, 1f)) * 57.29578f;
        return from_.X * to_.Y - from_.Y * to_.X > 0 ? angle : 360 - angle;
    }
}
