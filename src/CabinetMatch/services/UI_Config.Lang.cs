using CabinetMatch.Platform.Assets;
using CabinetMatch.Platform.Device;
using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Scene;

namespace CabinetMatch;

/// <summary>Language texts: the current language's file, looked up by key, and the labels bound to keys.</summary>
public sealed partial class UI_Config : Component
{
    private const string LangFolder = "Language/";

    /// <summary>Texts of the loaded language by key; entries are added or replaced, never removed.</summary>
    public readonly Dictionary<string, string> langtxt = new(StringComparer.Ordinal);

    /// <summary>Every text node below the service object, inactive ones included, gathered at start-up.</summary>
    public static TextNode[] textnodes = [];

    /// <summary>True once a language file has given the service any text.</summary>
    public static bool IsLangLoaded => instance is { langtxt.Count: > 0 };

    /// <summary>Stores the language in the profile, loads its texts and refreshes the gathered labels.</summary>
    public static void SetLang(Lang _lang)
    {
        UserData.SetLang((int)_lang);
        instance?.LoadLang();
        // The CJK glyph forms (Simplified, Traditional, Japanese) follow the language of the texts.
        FontSet.Language = StoredLang().ToString();
        // Right-to-left players get every panel mirrored by the overlay itself, not panel by panel.
        if (instance?.Node.GetComponent<Canvas>() is { } canvas) canvas.layoutDirection = DirectionOf(StoredLang());
        foreach (var node in textnodes) node.UpdateText();
    }

    /// <summary>The way a language's rows run.</summary>
    public static LayoutDirection DirectionOf(Lang lang) => lang == Lang.Arabic ? LayoutDirection.RightToLeft : LayoutDirection.LeftToRight;

    /// <summary>Loads the file of the stored language into <see cref="langtxt"/>.</summary>
    public void LoadLang()
    {
        var lang = StoredLang();
        var entries = ReadLangFile(lang, out var damaged);
        // What a damaged or missing file cannot give comes from English, so no label is left blank.
        if (damaged && lang != Lang.English)
        {
            var english = ReadLangFile(Lang.English, out _);
            if (english is not null) Store(english);
        }
        if (entries is not null) Store(entries);
    }

    /// <summary>The text stored under <paramref name="key"/>, or the empty text when there is none.</summary>
    public static string GetTxt(string key)
    {
        var texts = instance?.langtxt;
        if (texts is null || key is null) return "";
        return texts.TryGetValue(key, out var value) ? value : "";
    }

    /// <summary>Fills <paramref name="_text"/> with the label text of its node's name, "%n" replaced by <paramref name="data"/>.</summary>
    public static void GetText(Text _text, string data)
    {
        _text.text = ToLabelText(GetTxt(_text.Node.Name)).Replace("%n", data ?? "", StringComparison.Ordinal);
    }

    /// <summary>A text as a label shows it: every "-" marks a line break.</summary>
    public static string ToLabelText(string txt) => txt.Replace('-', '\n');

    /// <summary>The game language for a system language given as a culture name ("zh-CN", "pt_BR.UTF-8").</summary>
    public static Lang MapSystemLanguage(string? cultureName)
    {
        var fallback = (Lang)StaticData.defaultLang;
        if (string.IsNullOrWhiteSpace(cultureName)) return fallback;
        var name = cultureName.Trim();
        var cut = name.IndexOfAny(['.', '@']);
        if (cut >= 0) name = name[..cut];
        var parts = name.Replace('_', '-').ToLowerInvariant().Split('-', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return fallback;
        return parts[0] switch
        {
            "zh" => IsTraditionalChinese(parts) ? fallback : Lang.Chinese,
            "ar" => Lang.Arabic,
            "en" => Lang.English,
            "fr" => Lang.French,
            "de" => Lang.German,
            "it" => Lang.Italian,
            "ja" => Lang.Japanese,
            "pt" => Lang.Portuguese,
            "ru" => Lang.Russian,
            "es" => Lang.Spanish,
            "tr" => Lang.Turkish,
            _ => fallback,
        };
    }

    // The system language decides until the player picks one in the settings.
    partial void OnInit_Language() => SetLang(UserData.IsLangChosen() ? StoredLang() : MapSystemLanguage(DeviceInfo.SystemLanguage));

    private static Dictionary<string, string>? _langNames;

    /// <summary>
    /// The language's name in its own script ("日本語"), from Language/LanguageNames; the member name when the file
    /// lacks it. The names are the same in every language, so they live in one file beside the language files.
    /// </summary>
    public static string LangName(Lang lang)
    {
        if (_langNames is null)
        {
            _langNames = new Dictionary<string, string>(StringComparer.Ordinal);
            var text = Resources.Load<TextAsset>(LangFolder + "LanguageNames")?.text;
            if (text is null) Log.Error("Language file Language/LanguageNames.txt is missing; the settings show the languages by their English names.");
            foreach (var raw in (text ?? "").Split('\n'))
            {
                var line = raw.TrimEnd('\r').TrimStart('\uFEFF');
                var eq = line.IndexOf('=');
                if (eq > 0) _langNames[line[..eq]] = line[(eq + 1)..];
            }
        }
        return _langNames.TryGetValue(lang.ToString(), out var name) ? name : lang.ToString();
    }

    /// <summary>The player's choice in the settings: applied at once to every label on screen and kept in the profile.</summary>
    public static void ChooseLang(Lang lang)
    {
        UserData.SetLangChosen();
        SetLang(lang);
        // Panels built after start-up hold labels the gathered list does not know; they follow the language too.
        if (UIManager.InstanceOrNull is { } manager)
        {
            foreach (var label in manager.Node.GetComponentsInChildren<TextNode_2>(includeInactive: true)) label.Refresh();
            foreach (var label in manager.Node.GetComponentsInChildren<TextNode>(includeInactive: true)) label.UpdateText();
            foreach (var panel in manager.Node.GetComponentsInChildren<UIParent>(includeInactive: true)) panel.OnLangChanged();
        }
    }

    partial void OnInit_TextNodes() => textnodes = Node.GetComponentsInChildren<TextNode>(includeInactive: true).ToArray();

    private static bool IsTraditionalChinese(string[] parts)
    {
        // A script subtag decides; without one, the regions that write Traditional Chinese do.
        for (var i = 1; i < parts.Length; i++)
        {
            if (parts[i] == "hans") return false;
            if (parts[i] == "hant") return true;
        }
        for (var i = 1; i < parts.Length; i++)
        {
            if (parts[i] is "tw" or "hk" or "mo") return true;
        }
        return false;
    }

    private static Lang StoredLang()
    {
        var id = UserData.GetLang();
        if (Enum.IsDefined((Lang)id)) return (Lang)id;
        Log.Error($"The stored language {id} is unknown; using {(Lang)StaticData.defaultLang}.");
        return (Lang)StaticData.defaultLang;
    }

    private void Store(List<KeyValuePair<string, string>> entries)
    {
        foreach (var (key, value) in entries) langtxt[key] = value;
    }

    /// <summary>The entries of a language file in file order, or null when the file is missing.</summary>
    private static List<KeyValuePair<string, string>>? ReadLangFile(Lang lang, out bool damaged)
    {
        var path = LangFolder + lang;
        var fileName = path + ".txt";
        var text = Resources.Load<TextAsset>(path)?.text;
        var remedy = lang == Lang.English ? "" : " English fills the gap.";
        damaged = false;
        if (text is null)
        {
            Log.Error($"Language file {fileName} is missing.{remedy}");
            damaged = true;
            return null;
        }
        var entries = new List<KeyValuePair<string, string>>();
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            if (i == 0 && line.StartsWith('\uFEFF')) line = line[1..];
            // Files saved with Windows line ends would otherwise carry a carriage return in every value.
            if (line.EndsWith('\r')) line = line[..^1];
            if (line.Length == 0) continue;
            // The reader turns bytes that are not UTF-8 into the replacement character; such a line is garbled.
            if (line.Contains('\uFFFD', StringComparison.Ordinal))
            {
                Log.Error($"Language file {fileName}, line {i + 1}: not valid UTF-8; the line is skipped.{remedy}");
                damaged = true;
                continue;
            }
            var eq = line.IndexOf('=');
            if (eq < 0)
            {
                Log.Error($"Language file {fileName}, line {i + 1}: no \"=\" in \"{Shorten(line)}\"; the line is skipped.{remedy}");
                damaged = true;
                continue;
            }
            entries.Add(new(line[..eq], line[(eq + 1)..]));
        }
        if (entries.Count == 0 && !damaged)
        {
            Log.Error($"Language file {fileName} holds no text.{remedy}");
            damaged = true;
        }
        return entries;
    }

    private static string Shorten(string line) => line.Length <= 40 ? line : line[..40] + "…";
}
