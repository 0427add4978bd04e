using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using Qorv.Framework;

/// <summary>
/// Stores each record type as one JSON file named after the type in the persistent data folder
/// ("ApplicationState" for <see cref="ApplicationState"/>).
/// </summary>
public class FileDataBase : IDataBase
{
    public string folderPath;

    public FileDataBase()
    {
        folderPath = ApplicationPaths.PersistentDataPath;
    }

    public FileDataBase(string folderPath)
    {
        this.folderPath = folderPath;
    }

    internal static readonly JsonSerializerOptions JsonOptions = CreateOptions();

    private static JsonSerializerOptions CreateOptions()
    {
        var o = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = true,
            PropertyNameCaseInsensitive = true,
            AllowTrailingCommas = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            NumberHandling = JsonNumberHandling.AllowReadingFromString,
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        };
        o.Converters.Add(new LenientStringConverter());
        o.Converters.Add(new LenientBoolConverter());
        return o;
    }

    public string PathOf<T>() => Path.Combine(folderPath, typeof(T).Name);

    /// <summary>
    /// Reads the record stored for <typeparamref name="T"/>. No file gives null. A file that
    /// cannot be read as a <typeparamref name="T"/> is reported in the log and moved aside
    /// (renamed "…​.bad-&lt;time&gt;"), and null is returned, so the caller starts from defaults
    /// without the bad file being overwritten later.
    /// </summary>
    public List<T>? Get<T>()
    {
        var path = PathOf<T>();
        if (!File.Exists(path)) return null;
        var text = File.ReadAllText(path);
        T? record;
        try
        {
            record = JsonSerializer.Deserialize<T>(text, JsonOptions);
        }
        catch (JsonException e)
        {
            SetAside(path, e.Message);
            return null;
        }
        if (record is null)
        {
            SetAside(path, "the file holds no record");
            return null;
        }
        return new List<T> { record };
    }

    public bool Set<T>(T applicationState)
    {
        Directory.CreateDirectory(folderPath);
        var path = PathOf<T>();
        var json = JsonSerializer.Serialize(applicationState, JsonOptions);
        // Write next to the file under a name of this write's own and move it over the file, so a
        // crash never leaves half a file and two writers never share (or delete) one temporary file.
        var temp = $"{path}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(new System.Text.UTF8Encoding(false).GetBytes(json));
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
            throw;
        }
        return true;
    }

    private static void SetAside(string path, string reason)
    {
        var aside = $"{path}.bad-{DateTime.Now:yyyyMMdd-HHmmss}";
        for (int i = 1; File.Exists(aside); i++) aside = $"{path}.bad-{DateTime.Now:yyyyMMdd-HHmmss}-{i}";
        try
        {
            File.Move(path, aside);
            DebugUtil.LogError($"FileDataBase: {path} is not a valid {Path.GetFileName(path)} record ({reason}); " +
                               $"kept it as {aside} and using the defaults");
        }
        catch (IOException e)
        {
            DebugUtil.LogError($"FileDataBase: {path} is not a valid record ({reason}) and could not be moved aside ({e.Message}); using the defaults");
        }
    }

    /// <summary>Reads a text member from a string, number or bool token.</summary>
    private sealed class LenientStringConverter : JsonConverter<string>
    {
        public override bool HandleNull => false;

        public override string? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            reader.TokenType switch
            {
                JsonTokenType.String => reader.GetString(),
                JsonTokenType.Number => System.Text.Encoding.UTF8.GetString(reader.HasValueSequence ? System.Buffers.BuffersExtensions.ToArray(reader.ValueSequence) : reader.ValueSpan),
                JsonTokenType.True => "true",
                JsonTokenType.False => "false",
                _ => throw new JsonException($"expected text, found {reader.TokenType}"),
            };

        public override void Write(Utf8JsonWriter writer, string value, JsonSerializerOptions options) =>
            writer.WriteStringValue(value);
    }

    /// <summary>Reads a flag from true/false, 0/1 or their text forms.</summary>
    private sealed class LenientBoolConverter : JsonConverter<bool>
    {
        public override bool Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            switch (reader.TokenType)
            {
                case JsonTokenType.True: return true;
                case JsonTokenType.False: return false;
                case JsonTokenType.Number when reader.TryGetInt64(out var n): return n != 0;
                case JsonTokenType.String:
                    var s = reader.GetString()?.Trim();
                    if (bool.TryParse(s, out var b)) return b;
                    if (long.TryParse(s, out var m)) return m != 0;
                    break;
            }
            throw new JsonException($"expected a flag, found {reader.TokenType}");
        }

        public override void Write(Utf8JsonWriter writer, bool value, JsonSerializerOptions options) =>
            writer.WriteBooleanValue(value);
    }
}
