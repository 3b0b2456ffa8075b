using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tumbleton.Platform;

/// <summary>The stand-ins' settings records, read by generated code (no reflection: the trimmed build keeps them).</summary>
[JsonSourceGenerationOptions(IncludeFields = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true,
    NumberHandling = JsonNumberHandling.AllowReadingFromString, UseStringEnumConverter = true)]
[JsonSerializable(typeof(AdNetworkSettings))]
internal sealed partial class PlatformJson : JsonSerializerContext;
