using System.Text.Json.Serialization;

namespace DinoOrbs.Game.Settings;

/// <summary>The settings file's reader and writer, made at build time so a start does not pay for reflection.</summary>
[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(GameSettings))]
internal sealed partial class GameSettingsJson : JsonSerializerContext
{
}
