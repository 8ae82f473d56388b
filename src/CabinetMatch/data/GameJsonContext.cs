using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace CabinetMatch;

/// <summary>
/// The mapper of the configuration tables and the settings, generated at build time (public fields included,
/// names case-sensitive), so native builds need no reflection; its metadata also drives the shape check.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(LevelConfig))]
[JsonSerializable(typeof(ModelConfig))]
[JsonSerializable(typeof(ShopConfig))]
[JsonSerializable(typeof(SignInConfig))]
[JsonSerializable(typeof(NameConfig))]
[JsonSerializable(typeof(HandConfig))]
[JsonSerializable(typeof(NewbieConfig))]
[JsonSerializable(typeof(CabinetConfig))]
[JsonSerializable(typeof(GameSettings))]
[JsonSerializable(typeof(JsonObject))]
internal sealed partial class GameJsonContext : JsonSerializerContext;
