using System.Text.Json.Serialization;

namespace Tumbleton.Gameplay;

/// <summary>Replays, with the serializer's default rules, by generated code (no reflection: the trimmed build keeps them).</summary>
[JsonSerializable(typeof(RunRecord))]
internal sealed partial class ReplayJson : JsonSerializerContext;
