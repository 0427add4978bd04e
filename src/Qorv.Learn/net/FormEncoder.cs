using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text;

/// <summary>Turns a record into form text ("name=value&amp;name=value").</summary>
public static class FormEncoder
{
    private const string EntryFormat = "{0}={1}&";

    /// <summary>
    /// Form text of <paramref name="obj"/>: primitives, enumerations (by member name) and texts
    /// as prefix=value; sequences as prefix[i]=value or prefix[i][Property]=value; other records
    /// by their public properties in declaration order. Values are percent-encoded
    /// (<see cref="FormValue.Encode"/>); names are written as they are. No trailing "&amp;".
    /// </summary>
    public static string Stringify(object? obj, string prefix = "")
    {
        var sb = new StringBuilder();
        Append(sb, obj, prefix ?? "");
        if (sb.Length > 0) sb.Length--; // the final "&"
        return sb.ToString();
    }

    private static void Append(StringBuilder sb, object? value, string prefix)
    {
        if (value is null) return;
        var type = value.GetType();
        if (IsScalar(type))
        {
            sb.AppendFormat(EntryFormat, prefix, FormValue.Encode(FormValue.Text(value)));
            return;
        }
        if (value is IEnumerable sequence && ImplementsGenericEnumerable(type))
        {
            int i = 0;
            foreach (var element in sequence)
            {
                if (element is not null && IsScalar(element.GetType()))
                    sb.AppendFormat(EntryFormat, prefix + "[" + i + "]", FormValue.Encode(FormValue.Text(element)));
                else if (element is not null)
                    foreach (var p in PublicProperties(element.GetType()))
                    {
                        var name = prefix.Length == 0 ? i + "[" + p.Name + "]" : prefix + "[" + i + "][" + p.Name + "]";
                        Append(sb, p.GetValue(element), name);
                    }
                i++;
            }
            return;
        }
        foreach (var p in PublicProperties(type))
            Append(sb, p.GetValue(value), prefix.Length == 0 ? p.Name : prefix + "." + p.Name);
    }

    private static bool IsScalar(Type t) =>
        t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal);

    private static bool ImplementsGenericEnumerable(Type t) =>
        t.GetInterfaces().Any(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IEnumerable<>));

    private static IEnumerable<PropertyInfo> PublicProperties(Type t) =>
        t.GetProperties(BindingFlags.Public | BindingFlags.Instance)
            .Where(p => p.CanRead && p.GetIndexParameters().Length == 0)
            .OrderBy(p => Depth(p.DeclaringType))
            .ThenBy(p => p.MetadataToken);

    private static int Depth(Type? t)
    {
        int d = 0;
        for (; t?.BaseType != null; t = t.BaseType) d++;
        return d;
    }
}

/// <summary>How parameter values are written into form text.</summary>
public static class FormValue
{
    /// <summary>The default text form: invariant numbers, "True"/"False", enumeration member names.</summary>
    public static string Text(object value) => value switch
    {
        bool b => b ? "True" : "False",
        IFormattable f when value is not Enum => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    /// <summary>
    /// Percent-encodes a value so that the backend's form reader gets it back unchanged: every
    /// UTF-8 byte outside letters, digits and "-_.~:,/@!$'()*;" is written as %XX (so "+", "&amp;",
    /// "=", "#", "%", spaces and non-ASCII text survive). Ordinary values (7, course, 00:05:30)
    /// are left as they are.
    /// </summary>
    public static string Encode(string? value)
    {
        if (string.IsNullOrEmpty(value)) return value ?? "";
        int i = 0;
        while (i < value.Length && IsKept(value[i])) i++;
        if (i == value.Length) return value;
        var sb = new StringBuilder(value.Length + 16);
        foreach (var b in Encoding.UTF8.GetBytes(value))
        {
            if (b < 0x80 && IsKept((char)b)) sb.Append((char)b);
            else sb.Append('%').Append(b.ToString("X2", CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    private static bool IsKept(char c) =>
        c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9'
            or '-' or '_' or '.' or '~' or ':' or ',' or '/' or '@' or '!' or '$' or '\'' or '(' or ')' or '*' or ';';
}

/// <summary>
/// Builds the hand-written parameter text of an endpoint: entries "name=value&amp;" in call
/// order, each with its inclusion rule, then one of the endings.
/// </summary>
public sealed class ParamText
{
    private readonly StringBuilder _sb = new();
    private bool _lastWritten;

    private ParamText Entry(string name, string? value, bool write)
    {
        _lastWritten = write;
        if (write) _sb.Append(name).Append('=').Append(FormValue.Encode(value)).Append('&');
        return this;
    }

    /// <summary>Rule A: always written.</summary>
    public ParamText A(string name, object? value) => Entry(name, value is null ? "" : FormValue.Text(value), true);

    /// <summary>Rule S: written when the text is not null (an empty text gives "name=").</summary>
    public ParamText S(string name, string? value) => Entry(name, value, value is not null);

    /// <summary>Rule V: written only when the number has a value.</summary>
    public ParamText V<T>(string name, T? value) where T : struct => Entry(name, value.HasValue ? FormValue.Text(value.Value) : null, value.HasValue);

    /// <summary>Rule N: left out only for 0 (false); no value gives "name=".</summary>
    public ParamText N<T>(string name, T? value) where T : struct
    {
        if (value is null) return Entry(name, "", true);
        bool zero = EqualityComparer<T>.Default.Equals(value.Value, default);
        return Entry(name, FormValue.Text(value.Value), !zero);
    }

    /// <summary>Rule Z: written only when the number is not 0.</summary>
    public ParamText Z(string name, int value) => Entry(name, FormValue.Text(value), value != 0);

    /// <summary>Ending "kept": the "&amp;" of the last written entry stays.</summary>
    public string Kept() => _sb.ToString();

    /// <summary>
    /// Ending "cut": the final character is removed. With nothing written the text is empty
    /// (there is no character to remove).
    /// </summary>
    public string Cut() => _sb.Length == 0 ? "" : _sb.ToString(0, _sb.Length - 1);

    /// <summary>Ending "last has none": the last parameter, when written, has no "&amp;" after it.</summary>
    public string LastHasNone() => _lastWritten ? Cut() : Kept();

    /// <summary>Ending "no separator" of a single-entry text.</summary>
    public string NoSeparator() => Cut();
}
