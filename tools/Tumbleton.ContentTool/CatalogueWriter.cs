/*
 * Serialises catalogue entries into UTF-8 bytes held in memory, one object per song in the order
 * given; an empty sequence still yields a valid document with an empty array.
 */
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Tumbleton.ContentTool;

/// <summary>Writes the song catalogue as stable JSON: fixed field order, two-space indent, "\n" line ends.</summary>
internal static class CatalogueWriter
{
    internal sealed record Entry(int Id, string Name, string NameBin, string TypeSong, string TimeBeat, string Audio);

    internal static byte[] Write(IEnumerable<Entry> songs)
    {
        var output = new MemoryStream();
        var options = new JsonWriterOptions { Indented = true, IndentSize = 2, NewLine = "\n", Encoder = JavaScriptEncoder.Default };
        using (var json = new Utf8JsonWriter(output, options))
        {
            json.WriteStartObject();
            json.WriteStartArray("songs");
            foreach (var song in songs)
            {
                json.WriteStartObject();
                json.WriteNumber("id", song.Id);
                json.WriteString("s_Name", song.Name);
                json.WriteString("name_bin", song.NameBin);
                json.WriteString("typeSong", song.TypeSong);
                json.WriteString("s_TimeBeat", song.TimeBeat);
                json.WriteString("audio", song.Audio);
                json.WriteEndObject();
            }

            json.WriteEndArray();
            json.WriteEndObject();
        }

        // Disposing the writer has flushed its buffer by now, so this newline lands after the
        // closing brace.
        output.WriteByte((byte)'\n');
        return output.ToArray();
    }
}
