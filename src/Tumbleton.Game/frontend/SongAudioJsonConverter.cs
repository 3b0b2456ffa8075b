/*
 * Turns a song's audio handle into a plain JSON string and back, so the handle read has no clip
 * until one is loaded.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tumbleton.Frontend;

/// <summary>The catalogue writes a song's audio as its file name.</summary>
internal sealed class SongAudioJsonConverter : JsonConverter<SongAudio>
{
    /// <summary>
    /// GetString throws on a number, object or array, so such a value fails the read.
    /// </summary>
    public override SongAudio Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        reader.TokenType == JsonTokenType.Null ? new SongAudio() : new SongAudio(reader.GetString() ?? "");

    /// <summary>
    /// Clip is left out, so loading music never changes the JSON.
    /// </summary>
    public override void Write(Utf8JsonWriter writer, SongAudio value, JsonSerializerOptions options) => writer.WriteStringValue(value.File);
}
