using System.Text.Json.Serialization;

namespace Mosswood.Desktop;

/// <summary>
/// The desktop's JSON files, read and written by generated code: no reflection, so an ahead-of-time build
/// reads them as a JIT build does (reflection-based JSON is switched off in the project).
/// </summary>
[JsonSourceGenerationOptions(WriteIndented = true, PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(WindowSettings))]
[JsonSerializable(typeof(LayoutReport.Document))]
internal sealed partial class DesktopJson : JsonSerializerContext;
