using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace DeadshotOps.Engine;

internal enum PrefKind : byte { Int, Float, String }

/// <summary>One stored value; a key holds exactly one of the three kinds.</summary>
internal readonly struct PrefValue
{
    public readonly PrefKind Kind;
    public readonly int Int;
    public readonly float Float;
    public readonly string? Text;

    private PrefValue(PrefKind kind, int i, float f, string? text)
    {
        Kind = kind;
        Int = i;
        Float = f;
        Text = text;
    }

    public static PrefValue Of(int value) => new(PrefKind.Int, value, 0f, null);
    public static PrefValue Of(float value) => new(PrefKind.Float, 0, value, null);
    public static PrefValue Of(string value) => new(PrefKind.String, 0, 0f, value);

    /// <summary>Same kind and same value; floats compare by bits so -0 and NaN count as real changes or non-changes.</summary>
    public bool SameAs(in PrefValue other) => Kind == other.Kind && Kind switch
    {
        PrefKind.Int => Int == other.Int,
        PrefKind.Float => BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float),
        _ => string.Equals(Text, other.Text, StringComparison.Ordinal),
    };

    public static string KindName(PrefKind kind) => kind switch
    {
        PrefKind.Int => "int",
        PrefKind.Float => "float",
        _ => "string",
    };
}

/// <summary>
/// The on-disk form of the preferences: one JSON object with an "int", a "float" and a "string" section,
/// keys sorted so that a diff of two saves shows only what changed.
/// </summary>
internal static class PrefsFile
{
    private const string IntSection = "int";
    private const string FloatSection = "float";
    private const string StringSection = "string";

    // JSON has no literal for these, so they are stored as the strings .NET itself prints and parses.
    private const string NaNText = "NaN";
    private const string PositiveInfinityText = "Infinity";
    private const string NegativeInfinityText = "-Infinity";

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        NewLine = "\n",
        // Keeps accented letters and the like readable for someone editing the file; quotes,
        // backslashes and control characters are still escaped.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    // Lenient about what a person may leave behind after a hand edit.
    private static readonly JsonDocumentOptions ReaderOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <remarks>
    /// Unpaired UTF-16 surrogates cannot be written as UTF-8 and come back as U+FFFD; the game never stores them.
    /// </remarks>
    public static byte[] Encode(IReadOnlyDictionary<string, PrefValue> values)
    {
        var entries = new KeyValuePair<string, PrefValue>[values.Count];
        var n = 0;
        foreach (var pair in values) entries[n++] = pair;
        return Encode(entries);
    }

    /// <summary>Encodes a flat copy of the entries (sorted here, in place); a background save takes such a copy.</summary>
    public static byte[] Encode(KeyValuePair<string, PrefValue>[] entries)
    {
        Array.Sort(entries, static (a, b) => string.CompareOrdinal(a.Key, b.Key));

        var buffer = new ArrayBufferWriter<byte>(256 + 48 * entries.Length);
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            WriteSection(writer, IntSection, PrefKind.Int, entries);
            WriteSection(writer, FloatSection, PrefKind.Float, entries);
            WriteSection(writer, StringSection, PrefKind.String, entries);
            writer.WriteEndObject();
        }
        buffer.Write("\n"u8);
        return buffer.WrittenSpan.ToArray();
    }

    private static void WriteSection(Utf8JsonWriter writer, string name, PrefKind kind, KeyValuePair<string, PrefValue>[] sorted)
    {
        writer.WriteStartObject(name);
        foreach (var (key, v) in sorted)
        {
            if (v.Kind != kind) continue;
            switch (kind)
            {
                case PrefKind.Int:
                    writer.WriteNumber(key, v.Int);
                    break;
                case PrefKind.Float when float.IsNaN(v.Float):
                    writer.WriteString(key, NaNText);
                    break;
                case PrefKind.Float when float.IsInfinity(v.Float):
                    writer.WriteString(key, v.Float > 0 ? PositiveInfinityText : NegativeInfinityText);
                    break;
                case PrefKind.Float:
                    // The writer prints the shortest text that parses back to the same bits.
                    writer.WriteNumber(key, v.Float);
                    break;
                default:
                    writer.WriteString(key, v.Text);
                    break;
            }
        }
        writer.WriteEndObject();
    }

    /// <summary>
    /// Reads a saved file. Returns null when the file is usable, else the reason it is not. Entries of a
    /// usable file that hold the wrong kind of value (or repeat a key) are left out and named in <paramref name="dropped"/>.
    /// </summary>
    public static string? Decode(ReadOnlyMemory<byte> bytes, Dictionary<string, PrefValue> values, List<string> dropped)
    {
        // Editors on some systems put a byte-order mark in front; the JSON reader does not accept one.
        if (bytes.Span.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
        if (bytes.IsEmpty) return "it is empty";

        try
        {
            using var doc = JsonDocument.Parse(bytes, ReaderOptions);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return "its top level is not a JSON object";

            // Shape first, so a file with a broken section is not half taken.
            foreach (var section in root.EnumerateObject())
            {
                if (IsSectionName(section.Name) && section.Value.ValueKind != JsonValueKind.Object)
                    return "its \"" + section.Name + "\" section is not a JSON object";
            }

            foreach (var section in root.EnumerateObject())
            {
                if (!IsSectionName(section.Name))
                {
                    dropped.Add("unknown section \"" + section.Name + "\"");
                    continue;
                }
                foreach (var entry in section.Value.EnumerateObject())
                {
                    if (values.ContainsKey(entry.Name))
                    {
                        dropped.Add("\"" + entry.Name + "\" (repeated key)");
                        continue;
                    }
                    if (TryReadEntry(section.Name, entry.Value, out var value)) values.Add(entry.Name, value);
                    else dropped.Add("\"" + entry.Name + "\" (not " + ArticleFor(section.Name) + ")");
                }
            }
            return null;
        }
        catch (JsonException e)
        {
            return "it is not valid JSON (" + e.Message + ")";
        }
        catch (InvalidOperationException)
        {
            // Raised when a key or text is not valid UTF-8.
            return "it holds text that is not valid UTF-8";
        }
    }

    private static bool IsSectionName(string name) => name is IntSection or FloatSection or StringSection;

    private static string ArticleFor(string section) => section == IntSection ? "an int" : "a " + section;

    private static bool TryReadEntry(string section, JsonElement element, out PrefValue value)
    {
        value = default;
        switch (section)
        {
            case IntSection when element.ValueKind == JsonValueKind.Number:
                if (element.TryGetInt32(out var i))
                {
                    value = PrefValue.Of(i);
                    return true;
                }
                // A hand edit may write 2.0 or 1e2 for a whole number.
                if (element.TryGetDouble(out var d) && d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue)
                {
                    value = PrefValue.Of((int)d);
                    return true;
                }
                return false;

            case FloatSection when element.ValueKind == JsonValueKind.Number:
                // A number too large for a float parses as infinity; that is a typo, not a value.
                if (element.TryGetSingle(out var f) && float.IsFinite(f))
                {
                    value = PrefValue.Of(f);
                    return true;
                }
                return false;

            case FloatSection when element.ValueKind == JsonValueKind.String:
                var named = element.GetString();
                var special = named switch
                {
                    NaNText => float.NaN,
                    PositiveInfinityText => float.PositiveInfinity,
                    NegativeInfinityText => float.NegativeInfinity,
                    _ => (float?)null,
                };
                if (special is not { } s) return false;
                value = PrefValue.Of(s);
                return true;

            case StringSection when element.ValueKind == JsonValueKind.String:
                value = PrefValue.Of(element.GetString() ?? "");
                return true;

            default:
                return false;
        }
    }

    /// <summary>Formats the stamp put on a file that is set aside.</summary>
    public static string Stamp(DateTime utc) => utc.ToString("yyyyMMdd'T'HHmmss", CultureInfo.InvariantCulture);
}
