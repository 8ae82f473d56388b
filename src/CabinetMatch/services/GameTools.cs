using System.Collections;
using CabinetMatch.Platform.Assets;
using CabinetMatch.Platform.Scene;

namespace CabinetMatch;

/// <summary>Reading text and JSON assets by resource path.</summary>
public static partial class GameTools
{
    /// <summary>Maps the JSON text asset under <paramref name="path"/> to a new <typeparamref name="T"/>; null (and one log line) when it cannot.</summary>
    public static T? readJson<T>(string path) where T : class
    {
        var value = ConfigLoader.Read<T>(path, out var error);
        if (error is not null) Log.Error(error.ToString());
        return value;
    }

    /// <summary>
    /// The routine form: loads the asset, waits one frame, logs its text, maps it and hands the record to
    /// <paramref name="it"/>. A missing or unfit asset is logged and <paramref name="it"/> is not called.
    /// </summary>
    public static IEnumerator readJson<T>(string path, Action<T> it) where T : class
    {
        var asset = Resources.Load<TextAsset>(path);
        yield return null;
        if (asset is null)
        {
            Log.Error(ConfigLoader.Missing(path).ToString());
            yield break;
        }
        Log.Debug(asset.text);
        var value = ConfigLoader.Map<T>(path, asset.text, out var error);
        if (value is null)
        {
            Log.Error(error!.ToString());
            yield break;
        }
        it(value);
    }

    /// <summary>The text of the text asset under <paramref name="path"/>, or null when there is none.</summary>
    public static string? readTxt(string path) => Resources.Load<TextAsset>(path)?.text;
}
