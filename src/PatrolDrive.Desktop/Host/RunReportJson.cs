using System.Text.Json.Serialization;

namespace PatrolDrive.Desktop.Host;

/// <summary>
/// The run report's JSON writer, generated at build time from the report's types, so it needs no reflection
/// and works the same in a trimmed release build.
/// </summary>
[JsonSourceGenerationOptions(WriteIndented = true, IncludeFields = true)]
[JsonSerializable(typeof(RunReport))]
internal sealed partial class RunReportJson : JsonSerializerContext;
