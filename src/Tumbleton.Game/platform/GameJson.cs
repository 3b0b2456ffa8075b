using System.Text.Json;
using System.Text.Json.Serialization;
using Corvane.Services;
using Tumbleton.Frontend;
using Tumbleton.Gameplay;

namespace Tumbleton.Platform;

/// <summary>The game's JSON records, read and written by generated code (no reflection: the trimmed build keeps them).</summary>
[JsonSourceGenerationOptions(IncludeFields = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true,
    NumberHandling = JsonNumberHandling.AllowReadingFromString, UseStringEnumConverter = true)]
[JsonSerializable(typeof(DataSong))]
[JsonSerializable(typeof(AdNetworkSettings))]
[JsonSerializable(typeof(InitialSettingData))]
internal sealed partial class RecordJson : JsonSerializerContext;

/// <summary>Replays and single values, with the serializer's default rules.</summary>
[JsonSerializable(typeof(RunRecord))]
[JsonSerializable(typeof(string))]
internal sealed partial class PlainJson : JsonSerializerContext;
