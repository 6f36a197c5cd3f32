using System.Text.Json.Serialization;

namespace Tidefinder.Desktop.Host;

/// <summary>
/// How <see cref="WindowSettingsFile"/> reads and writes its file, made when the game is compiled: read at
/// every start, before the window opens, it then costs no reflection over the settings' type.
/// </summary>
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, PropertyNameCaseInsensitive = true, WriteIndented = true)]
[JsonSerializable(typeof(WindowSettings))]
internal sealed partial class WindowSettingsJson : JsonSerializerContext;
