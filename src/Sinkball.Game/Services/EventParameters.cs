/*
 * Builds JSON text for event parameters in memory with a forward-only UTF-8 writer. Both public
 * overloads end in the same loop: the dictionary one copies its entries into a list and hands that
 * to the sequence one, which has WriteValue choose the JSON form of each value by its runtime
 * type. No state is kept between calls.
 */
using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Sinkball.Game.Services;

/// <summary>Turns the parameters of an event into the JSON object the event store keeps.</summary>
public static class EventParameters
{
    /// <summary>A JSON object of the entries in their order: numbers and true/false as such, everything else as text.</summary>
    public static string ToJson(IEnumerable<KeyValuePair<string, object?>> parameters)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        var buffer = new ArrayBufferWriter<byte>(128);
        // The writer holds back its output until flushed; disposing it at the end of this block
        // flushes, so the buffer must be read only afterwards.
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in parameters)
            {
                // Repeated keys are not merged: each entry is written, in sequence order.
                writer.WritePropertyName(key);
                WriteValue(writer, value);
            }

            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>The same for a map whose values cannot be null.</summary>
    public static string ToJson(IReadOnlyDictionary<string, object> parameters)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        if (parameters.Count == 0)
        {
            return "{}";
        }

        var entries = new List<KeyValuePair<string, object?>>(parameters.Count);
        foreach (var (key, value) in parameters)
        {
            entries.Add(new KeyValuePair<string, object?>(key, value));
        }

        return ToJson(entries);
    }

    /// <summary>
    /// Only the listed types become numbers; a short 5, for instance, reaches the default case and
    /// is written as "5" in quotes.
    /// </summary>
    private static void WriteValue(Utf8JsonWriter writer, object? value)
    {
        switch (value)
        {
            case null:
                writer.WriteNullValue();
                break;
            case bool b:
                writer.WriteBooleanValue(b);
                break;
            case int i:
                writer.WriteNumberValue(i);
                break;
            case long l:
                writer.WriteNumberValue(l);
                break;
            // JSON has no NaN or infinity and the writer throws on them, so the guard sends them
            // to the default case as text.
            case float f when float.IsFinite(f):
                writer.WriteNumberValue(f);
                break;
            case double d when double.IsFinite(d):
                writer.WriteNumberValue(d);
                break;
            case decimal m:
                writer.WriteNumberValue(m);
                break;
            default:
                writer.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture));
                break;
        }
    }
}
