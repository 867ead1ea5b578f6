using System.Text.Json.Serialization;

namespace Vellora.Desktop;

/// <summary>desktop.json's reader and writer made at build time, so trimmed release builds need no reflection.</summary>
[JsonSourceGenerationOptions(WriteIndented = true, PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, NumberHandling = JsonNumberHandling.Strict)]
[JsonSerializable(typeof(DesktopPrefs))]
internal sealed partial class DesktopPrefsJson : JsonSerializerContext;
