using System.Reflection;
using System.Text;
using System.Text.Json;

namespace EcgTrainer.Platform.Services;

/// <summary>
/// Fills the public string fields of a record from the members of a JSON object with the same names.
/// Names match exactly; other members are ignored; a member that occurs twice: the last one counts.
/// </summary>
public static class JsonRecordReader
{
    /// <summary>Fills <paramref name="record"/>; throws <see cref="JsonRecordException"/> (with line and position) if the text is not a JSON object.</summary>
    public static T Fill<T>(string json, T record) where T : class => Fill(Encoding.UTF8.GetBytes(json), record);

    /// <summary>
    /// Fills <paramref name="record"/> from UTF-8 bytes (a byte-order mark is skipped). Throws
    /// <see cref="JsonRecordException"/> if they are not a JSON object, not UTF-8 (with the byte offset) or hold an
    /// escape that is no character (a lone surrogate, with the offset of its string).
    /// </summary>
    public static T Fill<T>(byte[] bytes, T record) where T : class
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var fields = FieldsOf(typeof(T));
        int start = bytes.AsSpan().StartsWith("\uFEFF"u8) ? 3 : 0;
        if (Utf8Text.InvalidAt(bytes.AsSpan(start)) is long bad)
            throw new JsonRecordException($"the text is not UTF-8 (byte offset {start + bad})");
        var reader = new Utf8JsonReader(bytes.AsSpan(start), new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
                throw new JsonRecordException("the text is not a JSON object", reader.BytesConsumed, bytes);
            while (reader.Read())
            {
                if (reader.TokenType == JsonTokenType.EndObject)
                {
                    if (reader.CurrentDepth == 0) break;
                    continue;
                }
                if (reader.TokenType != JsonTokenType.PropertyName || reader.CurrentDepth != 1)
                {
                    reader.Skip();
                    continue;
                }
                var name = StringAt(ref reader, start);
                reader.Read();
                if (fields.TryGetValue(name, out var field) && reader.TokenType == JsonTokenType.String)
                    field.SetValue(record, StringAt(ref reader, start));
                else
                    reader.Skip();
            }
            while (reader.Read()) { }
        }
        catch (JsonException e)
        {
            var reason = e.Message;
            int cut = reason.IndexOf(" LineNumber:", StringComparison.Ordinal);
            if (cut > 0) reason = reason[..cut].TrimEnd('.', ' ');
            if (e.LineNumber is long line && e.BytePositionInLine is long col)
                throw new JsonRecordException($"{reason} (line {line + 1}, position {col + 1})");
            throw new JsonRecordException(reason, reader.BytesConsumed, bytes);
        }
        return record;
    }

    // The reader accepts escapes such as a lone \ud800 and only fails when the string is taken, with an exception
    // that says nothing of where.
    private static string StringAt(ref Utf8JsonReader reader, int start)
    {
        try
        {
            return reader.GetString()!;
        }
        catch (InvalidOperationException)
        {
            throw new JsonRecordException($"a string holds an escape that is no character, such as a lone surrogate (byte offset {start + reader.TokenStartIndex})");
        }
    }

    private static readonly Dictionary<Type, Dictionary<string, FieldInfo>> Cache = [];

    /// <summary>The public instance string fields of a type, in declaration order.</summary>
    public static IReadOnlyList<FieldInfo> StringFields(Type type) =>
        type.GetFields(BindingFlags.Public | BindingFlags.Instance).Where(f => f.FieldType == typeof(string)).OrderBy(f => f.MetadataToken).ToList();

    private static Dictionary<string, FieldInfo> FieldsOf(Type type)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(type, out var map))
                Cache[type] = map = StringFields(type).ToDictionary(f => f.Name, StringComparer.Ordinal);
            return map;
        }
    }
}

/// <summary>A text that could not be read as a JSON object; the message says where it failed.</summary>
public sealed class JsonRecordException : Exception
{
    public JsonRecordException(string message) : base(message) { }

    public JsonRecordException(string reason, long offset, byte[] bytes) : base(Describe(reason, offset, bytes)) { }

    private static string Describe(string reason, long offset, byte[] bytes)
    {
        int line = 1, col = 1;
        for (long i = 0; i < Math.Min(offset, bytes.Length); i++)
        {
            if (bytes[i] == '\n') { line++; col = 1; } else col++;
        }
        return $"{reason} (line {line}, position {col})";
    }
}
