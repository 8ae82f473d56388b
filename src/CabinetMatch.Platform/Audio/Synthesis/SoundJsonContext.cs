using System.Text.Json;
using System.Text.Json.Serialization;

namespace CabinetMatch.Platform.Audio.Synthesis;

/// <summary>The readers of the instruments and score files, generated at build time so native builds need no reflection.</summary>
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    PropertyNameCaseInsensitive = true,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow)]
[JsonSerializable(typeof(Dictionary<string, InstrumentSheet>))]
[JsonSerializable(typeof(SoundSheet))]
internal sealed partial class SoundJsonContext : JsonSerializerContext;
