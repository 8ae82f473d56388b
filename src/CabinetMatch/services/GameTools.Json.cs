using System.Collections;
using System.Globalization;
using System.Numerics;
using CabinetMatch.Platform.Assets;
using CabinetMatch.Platform.Rendering;
using CabinetMatch.Platform.Scene;

namespace CabinetMatch;

public static partial class GameTools
{
    /// <summary>Reference screen width in pixels.</summary>
    public const float Game3_SCREENW = 1080;

    /// <summary>Reference screen height in pixels.</summary>
    public const float Game3_SCREENH = 1920;

    /// <summary>Decodes the JSON text asset under <paramref name="path"/>; null, with a log line, when it is missing or malformed.</summary>
    public static Hashtable? getHash(string path)
    {
        var asset = Resources.Load<TextAsset>(path);
        if (asset is null)
        {
            Log.Error($"JSON asset \"{path}\" was not found.");
            return null;
        }
        var table = XJson.jsonDecode(asset.text);
        if (!XJson.lastDecodeSuccessful())
        {
            Log.Error($"JSON asset \"{path}\" is not valid at index {XJson.getLastErrorIndex()}: {XJson.getLastErrorSnippet()}");
        }
        return table;
    }

    /// <summary>Writes a line to the program's log.</summary>
    public static void printLog(string message) => Log.Info(message);

    /// <summary>Parses hexadecimal RGB, RGBA, RRGGBB or RRGGBBAA (without "#"); anything else gives all zeros.</summary>
    public static Color getColor(string? colordata)
    {
        if (colordata is null || colordata.Length is not (3 or 4 or 6 or 8)) return Color.clear;
        if (!uint.TryParse(colordata, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v)) return Color.clear;

        if (colordata.Length <= 4)
        {
            // One digit per channel: each stands for itself repeated (F -> FF).
            if (colordata.Length == 3) v = (v << 4) | 0xF;
            return new Color(
                ((v >> 12) & 0xF) * 17 / 255f,
                ((v >> 8) & 0xF) * 17 / 255f,
                ((v >> 4) & 0xF) * 17 / 255f,
                (v & 0xF) * 17 / 255f);
        }
        if (colordata.Length == 6) v = (v << 8) | 0xFF;
        return Color.FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }

    /// <summary>Puts a node at the world origin with no rotation and unit local scale.</summary>
    public static void resetObject(Node obj)
    {
        obj.Position = Vector3.Zero;
        obj.Rotation = Quaternion.Identity;
        obj.LocalScale = Vector3.One;
    }
}
