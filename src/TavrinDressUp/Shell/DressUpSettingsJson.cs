using System.Text.Json.Serialization;

namespace TavrinDressUp.Shell;

/// <summary>
/// The reader of the settings file, written out by the compiler: the reflection-based reader
/// cost the start-up about a seventh of a second on its first use.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(DressUpSettings))]
internal sealed partial class DressUpSettingsJson : JsonSerializerContext
{
}
