using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tumbleton.Frontend;

/// <summary>The song catalogue, read and written by generated code (no reflection: the trimmed build keeps it).</summary>
[JsonSourceGenerationOptions(IncludeFields = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true,
    NumberHandling = JsonNumberHandling.AllowReadingFromString, UseStringEnumConverter = true)]
[JsonSerializable(typeof(DataSong))]
internal sealed partial class CatalogueJson : JsonSerializerContext;
