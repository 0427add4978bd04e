using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Qorv.Learn.Server.Http;

/// <summary>JSON as the client reads it: member names as declared, nulls written, date-times as
/// "yyyy-MM-ddTHH:mm:ss" (local time of the server, no zone).</summary>
public static class Json
{
    public const string DateTimeFormat = "yyyy-MM-ddTHH:mm:ss";

    /// <summary>Notation of the few date-time members the records declare as text (messages, questions).</summary>
    public const string TextDateTimeFormat = "yyyy-MM-dd HH:mm:ss";

    public static readonly JsonSerializerOptions Options = Create();

    private static JsonSerializerOptions Create()
    {
        var o = new JsonSerializerOptions
        {
            PropertyNamingPolicy = null,
            DictionaryKeyPolicy = null,
            DefaultIgnoreCondition = JsonIgnoreCondition.Never,
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            NumberHandling = JsonNumberHandling.Strict,
        };
        o.Converters.Add(new DateTimeConverter());
        o.MakeReadOnly(populateMissingResolver: true);
        return o;
    }

    public static string Text(DateTime t) => t.ToString(TextDateTimeFormat, CultureInfo.InvariantCulture);

    private sealed class DateTimeConverter : JsonConverter<DateTime>
    {
        public override DateTime Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var s = reader.GetString();
            return DateTime.TryParse(s, CultureInfo.InvariantCulture, DateTimeStyles.None, out var t) ? t : default;
        }

        public override void Write(Utf8JsonWriter writer, DateTime value, JsonSerializerOptions options) =>
            writer.WriteStringValue(value.ToString(DateTimeFormat, CultureInfo.InvariantCulture));
    }
}
