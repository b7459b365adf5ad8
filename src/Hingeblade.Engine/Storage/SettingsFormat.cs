using System.Globalization;
using System.Text.Json;

namespace Hingeblade.Engine.Storage;

/// <summary>
/// The settings file: UTF-8 JSON with a format version and one single-property object per key, such as
/// <c>"SfxVol": { "float": 0.5 }</c>. Floats are written shortest round-trip, so they read back bit for bit.
/// </summary>
internal static class SettingsFormat
{
    /// <summary>
    /// TryReadRoot accepts this number alone, so raising it makes existing files unreadable unless
    /// the reader also learns the old one.
    /// </summary>
    public const int Version = 1;

    // A settings file is a few kilobytes; anything this large is not ours and is not worth reading.
    public const int MaxFileBytes = 4 * 1024 * 1024;

    private const string IntTag = "int";
    private const string FloatTag = "float";
    private const string StringTag = "string";

    /// <summary>
    /// The format nests three objects deep; input nested past 8 makes Parse throw JsonException,
    /// which TryRead turns into a failure.
    /// </summary>
    private static readonly JsonDocumentOptions ReadOptions = new() { MaxDepth = 8 };

    public static void Write(Stream stream, IReadOnlyDictionary<string, StoredValue> values)
    {
        // Ordinal order makes the output independent of insertion order and culture.
        var keys = new List<string>(values.Keys);
        keys.Sort(StringComparer.Ordinal);
        using var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        writer.WriteStartObject();
        writer.WriteNumber("version", Version);
        writer.WriteStartObject("values");
        foreach (var key in keys)
        {
            var value = values[key];
            writer.WriteStartObject(key);
            switch (value.Kind)
            {
                case StoredKind.Int:
                    writer.WriteNumber(IntTag, value.Int);
                    break;
                // WriteNumber throws on NaN and infinity, so this guarded case must stay ahead of
                // the plain Float case.
                case StoredKind.Float when float.IsFinite(value.Float):
                    writer.WriteNumber(FloatTag, value.Float);
                    break;
                case StoredKind.Float:
                    // JSON has no NaN or infinity; keep them as their invariant names.
                    writer.WriteString(FloatTag, value.Float.ToString(CultureInfo.InvariantCulture));
                    break;
                default:
                    writer.WriteString(StringTag, value.String);
                    break;
            }
            writer.WriteEndObject();
        }
        writer.WriteEndObject();
        writer.WriteEndObject();
        // Pushes the writer's buffered bytes into the stream, which stays open so that
        // SettingsStore.Save can flush it to disk.
        writer.Flush();
    }

    /// <summary>Reads a whole file into <paramref name="into"/>; on failure leaves it empty and says why.</summary>
    public static bool TryRead(ReadOnlyMemory<byte> bytes, Dictionary<string, StoredValue> into, out string error)
    {
        into.Clear();
        // The three bytes of UTF-8's byte-order mark, which editors on Windows put first.
        if (bytes.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) bytes = bytes[3..];
        // The JSON reader takes a bad byte inside a string, then throws on reading that string.
        if (!System.Text.Unicode.Utf8.IsValid(bytes.Span)) return Fail("not UTF-8 text", out error);
        try
        {
            using var doc = JsonDocument.Parse(bytes, ReadOptions);
            if (TryReadRoot(doc.RootElement, into, out error)) return true;
        }
        catch (JsonException e)
        {
            error = $"not valid JSON: {e.Message}";
        }
        into.Clear();
        return false;
    }

    private static bool TryReadRoot(JsonElement root, Dictionary<string, StoredValue> into, out string error)
    {
        if (root.ValueKind != JsonValueKind.Object) return Fail("the top level is not an object", out error);
        // The kind is tested first because TryGetInt32 throws InvalidOperationException on a
        // non-number, which TryRead does not catch.
        if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number)
            return Fail("no format version", out error);
        if (!version.TryGetInt32(out int v) || v != Version)
            return Fail($"unknown format version {version.GetRawText()}", out error);
        if (!root.TryGetProperty("values", out var values) || values.ValueKind != JsonValueKind.Object)
            return Fail("no \"values\" object", out error);

        // A repeated key is not an error; the indexer lets the last one win.
        foreach (var entry in values.EnumerateObject())
        {
            if (!TryReadValue(entry.Value, out var value))
                return Fail($"the value of \"{entry.Name}\" is not one int, float or string", out error);
            into[entry.Name] = value;
        }
        error = "";
        return true;
    }

    private static bool TryReadValue(JsonElement element, out StoredValue value)
    {
        value = default;
        if (element.ValueKind != JsonValueKind.Object) return false;
        using var props = element.EnumerateObject();
        if (!props.MoveNext()) return false;
        var prop = props.Current;
        // Exactly one property is allowed: {} fails above, and an entry with both "int" and
        // "float" fails here.
        if (props.MoveNext()) return false;

        var v = prop.Value;
        switch (prop.Name)
        {
            // A failed guard falls through to default, so 1.5 or 3000000000 under "int" is
            // rejected, not rounded or clipped.
            case IntTag when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i):
                value = StoredValue.Of(i);
                return true;
            // A number too large for a float, such as 1e39, can parse as infinity, hence the
            // finite check.
            case FloatTag when v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f) && float.IsFinite(f):
                value = StoredValue.Of(f);
                return true;
            case FloatTag when v.ValueKind == JsonValueKind.String && TryParseNonFinite(v.GetString()!, out float nf):
                value = StoredValue.Of(nf);
                return true;
            case StringTag when v.ValueKind == JsonValueKind.String:
                value = StoredValue.Of(v.GetString()!);
                return true;
            default:
                return false;
        }
    }

    private static bool TryParseNonFinite(string text, out float value)
    {
        value = text switch
        {
            "NaN" => float.NaN,
            "Infinity" => float.PositiveInfinity,
            "-Infinity" => float.NegativeInfinity,
            _ => 0f,
        };
        // The 0 given to unknown text is finite and so means failure; a quoted "0.5" is refused
        // too.
        return !float.IsFinite(value);
    }

    private static bool Fail(string reason, out string error)
    {
        error = reason;
        return false;
    }
}
