using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tumbleton.Engine;

/// <summary>Plain records to and from JSON: public fields by name, absent keys keep defaults, unknown keys ignored.</summary>
public static class JsonRecord
{
    private static readonly JsonSerializerOptions options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
        Converters = { new JsonStringEnumConverter() },
    };

    private static readonly JsonSerializerOptions pretty = new(options) { WriteIndented = true };

    /// <summary>Reads a record; text that is not a JSON object of the record fails with <see cref="FormatException"/>.</summary>
    public static T FromJson<T>(string text) where T : class, new()
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            throw new FormatException("empty JSON text");
        }

        try
        {
            return JsonSerializer.Deserialize<T>(text, options) ?? throw new FormatException("JSON text is null");
        }
        catch (JsonException e)
        {
            throw new FormatException("invalid JSON for " + typeof(T).Name + ": " + e.Message, e);
        }
    }

    public static string ToJson<T>(T record, bool indented = false) => JsonSerializer.Serialize(record, indented ? pretty : options);
}
