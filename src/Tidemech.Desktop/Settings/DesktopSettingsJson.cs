using System.Text.Json.Serialization;

namespace Tidemech.Desktop.Settings;

/// <summary>
/// The settings file's JSON, generated at build time from <see cref="DesktopSettings"/> itself:
/// every public property it has is written and read, enums by name, without reflection, so a
/// trimmed build loses no field and a field added to the type needs nothing here.
/// </summary>
[JsonSourceGenerationOptions(WriteIndented = true, UseStringEnumConverter = true)]
[JsonSerializable(typeof(DesktopSettings))]
internal sealed partial class DesktopSettingsJson : JsonSerializerContext;
