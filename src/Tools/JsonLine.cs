using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Curbside.Tools;

/// <summary>
/// The verbs' one-line JSON objects, written field by field: strings, numbers, switches and lists of strings, in the order
/// given. No reflection, so a verb's last line costs nothing to start up and works in a trimmed build.
/// </summary>
public static class JsonLine
{
    /// <summary>Readable output: quotes and non-ASCII letters as they are (the output is never embedded in HTML).</summary>
    public static readonly JavaScriptEncoder Relaxed = JavaScriptEncoder.UnsafeRelaxedJsonEscaping;

    /// <summary>The object of these fields; <paramref name="encoder"/> null escapes as JSON does by default.</summary>
    public static string Of(IEnumerable<KeyValuePair<string, object>> fields, JavaScriptEncoder? encoder = null)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = encoder }))
        {
            w.WriteStartObject();
            foreach (var (key, value) in fields)
            {
                w.WritePropertyName(key);
                switch (value)
                {
                    case string s: w.WriteStringValue(s); break;
                    case bool b: w.WriteBooleanValue(b); break;
                    case int i: w.WriteNumberValue(i); break;
                    case long l: w.WriteNumberValue(l); break;
                    case float f: w.WriteNumberValue(f); break;
                    case double d: w.WriteNumberValue(d); break;
                    case string[] list:
                        w.WriteStartArray();
                        foreach (var item in list) w.WriteStringValue(item);
                        w.WriteEndArray();
                        break;
                    default: throw new ArgumentException($"The field '{key}' holds a {value?.GetType().Name ?? "null"}, which a tool line does not write.");
                }
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }
}
