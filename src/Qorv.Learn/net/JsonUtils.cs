using System.Globalization;
using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

/// <summary>
/// The client's JSON writer and readers. Replies from the backend are read strictly
/// (<see cref="FromReplyJson{T}"/>); the client's own files and embedded texts are read leniently
/// (<see cref="FromJson{T}"/>).
/// </summary>
public static class JsonUtils
{
    /// <summary>
    /// Reply reader: exact, case-sensitive member names; unknown members skipped; missing members
    /// keep the record's defaults; a value that does not fit its member fails.
    /// </summary>
    public static readonly JsonSerializerOptions ReplyOptions = CreateOptions(lenient: false);

    /// <summary>
    /// The client's own reader and writer: names matched exactly first, otherwise ignoring case;
    /// numbers and booleans accepted for text members; compact output.
    /// </summary>
    public static readonly JsonSerializerOptions LenientOptions = CreateOptions(lenient: true);

    /// <summary>Compact JSON of the public fields (in declaration order), then the public properties.</summary>
    public static string ToJson(object? data) =>
        data is null ? "null" : JsonSerializer.Serialize(data, data.GetType(), LenientOptions);

    /// <summary>Reads the client's own JSON leniently.</summary>
    public static T FromJson<T>(string json) => JsonSerializer.Deserialize<T>(json, LenientOptions)!;

    /// <summary>Reads a backend reply strictly.</summary>
    public static T FromReplyJson<T>(string json) => JsonSerializer.Deserialize<T>(json, ReplyOptions)!;

    private static JsonSerializerOptions CreateOptions(bool lenient)
    {
        var o = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = false,
            PropertyNameCaseInsensitive = lenient,
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { FieldsBeforeProperties } },
        };
        o.Converters.Add(new DateTimeTextConverter());
        if (lenient) o.Converters.Add(new LenientTextConverter());
        o.MakeReadOnly(populateMissingResolver: true);
        return o;
    }

    /// <summary>Orders members: fields first, then properties; base classes before derived; declaration order within a class.</summary>
    private static void FieldsBeforeProperties(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object || info.Properties.Count < 2) return;
        var ordered = info.Properties
            .Select((p, i) => (p, i))
            .OrderBy(x => x.p.AttributeProvider is PropertyInfo ? 1 : 0)
            .ThenBy(x => Depth((x.p.AttributeProvider as MemberInfo)?.DeclaringType))
            .ThenBy(x => (x.p.AttributeProvider as MemberInfo)?.MetadataToken ?? x.i)
            .Select(x => x.p)
            .ToList();
        info.Properties.Clear();
        foreach (var p in ordered) info.Properties.Add(p);
    }

    private static int Depth(Type? t)
    {
        int d = 0;
        for (; t?.BaseType != null; t = t.BaseType) d++;
        return d;
    }

    /// <summary>
    /// Date-times as the backend writes them: ISO 8601 ("2026-01-05T08:30:00", with or without
    /// an offset) or "yyyy-MM-dd HH:mm:ss"; anything else fails.
    /// </summary>
    private sealed class DateTimeTextConverter : JsonConverter<DateTime>
    {
        private static readonly string[] Formats =
        {
            "yyyy-MM-dd HH:mm:ss", "yyyy-MM-dd HH:mm:ss.FFFFFFF", "yyyy-MM-dd HH:mm", "yyyy-MM-dd",
            "yyyy/MM/dd HH:mm:ss", "yyyy/MM/dd",
        };

        public override DateTime Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.String)
                throw new JsonException($"expected a date-time text, found {reader.TokenType}");
            if (reader.TryGetDateTime(out var iso)) return iso;
            var s = reader.GetString()!;
            if (DateTime.TryParseExact(s, Formats, CultureInfo.InvariantCulture, DateTimeStyles.None, out var d))
                return d;
            throw new JsonException($"'{s}' is not a date-time");
        }

        public override void Write(Utf8JsonWriter writer, DateTime value, JsonSerializerOptions options) =>
            writer.WriteStringValue(value);
    }

    /// <summary>Reads a text member from a string, number or boolean token.</summary>
    private sealed class LenientTextConverter : JsonConverter<string>
    {
        public override bool HandleNull => false;

        public override string? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            reader.TokenType switch
            {
                JsonTokenType.String => reader.GetString(),
                JsonTokenType.Number => System.Text.Encoding.UTF8.GetString(
                    reader.HasValueSequence ? System.Buffers.BuffersExtensions.ToArray(reader.ValueSequence) : reader.ValueSpan),
                JsonTokenType.True => "True",
                JsonTokenType.False => "False",
                _ => throw new JsonException($"expected text, found {reader.TokenType}"),
            };

        public override void Write(Utf8JsonWriter writer, string value, JsonSerializerOptions options) =>
            writer.WriteStringValue(value);
    }
}
