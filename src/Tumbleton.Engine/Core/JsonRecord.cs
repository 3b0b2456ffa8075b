using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Tumbleton.Engine;

/// <summary>
/// Plain records to and from JSON: public fields by name, absent keys keep defaults, unknown keys ignored, enums by
/// name or number, comments and trailing commas allowed, numbers also read from strings.
/// </summary>
/// <remarks>
/// The record's metadata comes from a source-generated context (no reflection, so trimmed and ahead-of-time builds
/// read the same), declared with those rules:
/// <c>[JsonSourceGenerationOptions(IncludeFields = true, ReadCommentHandling = JsonCommentHandling.Skip,
/// AllowTrailingCommas = true, NumberHandling = JsonNumberHandling.AllowReadingFromString, UseStringEnumConverter = true)]</c>.
/// </remarks>
public static class JsonRecord
{
    /// <summary>Reads a record; text that is not a JSON object of the record fails with <see cref="FormatException"/>.</summary>
    public static T FromJson<T>(string text, JsonTypeInfo<T> info) where T : class, new()
    {
        CheckRules(info);
        if (string.IsNullOrWhiteSpace(text))
        {
            throw new FormatException("empty JSON text");
        }

        try
        {
            return JsonSerializer.Deserialize(text, info) ?? throw new FormatException("JSON text is null");
        }
        catch (JsonException e)
        {
            throw new FormatException("invalid JSON for " + typeof(T).Name + ": " + e.Message, e);
        }
    }

    /// <summary>Writes a record, on one line or indented.</summary>
    public static string ToJson<T>(T record, JsonTypeInfo<T> info, bool indented = false)
    {
        CheckRules(info);
        if (!indented)
        {
            return JsonSerializer.Serialize(record, info);
        }

        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = info.Options.Encoder }))
        {
            JsonSerializer.Serialize(writer, record, info);
        }

        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    // a context declared without the record rules would read every field as absent and still succeed
    private static void CheckRules<T>(JsonTypeInfo<T> info)
    {
        ArgumentNullException.ThrowIfNull(info);
        var o = info.Options;
        if (!o.IncludeFields || !o.AllowTrailingCommas || o.ReadCommentHandling != JsonCommentHandling.Skip
            || (o.NumberHandling & System.Text.Json.Serialization.JsonNumberHandling.AllowReadingFromString) == 0)
        {
            throw new ArgumentException("the JSON context of " + typeof(T).Name + " is not declared with the record options", nameof(info));
        }
    }
}
