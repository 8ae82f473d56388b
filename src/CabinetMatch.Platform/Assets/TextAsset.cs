namespace CabinetMatch.Platform.Assets;

/// <summary>A text file from the resource folder.</summary>
public sealed class TextAsset(string path, string text)
{
    public string Path { get; } = path;
    public string text { get; } = text;
}
