using System.Text.Json;
using System.Text.Json.Serialization;

namespace Corvane.Services;

/// <summary>The service settings record, read by generated code (no reflection: the trimmed build keeps it).</summary>
[JsonSourceGenerationOptions(IncludeFields = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true,
    NumberHandling = JsonNumberHandling.AllowReadingFromString, UseStringEnumConverter = true)]
[JsonSerializable(typeof(InitialSettingData))]
internal sealed partial class ServiceJson : JsonSerializerContext;
