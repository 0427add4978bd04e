using System.Collections;
using System.Globalization;
using System.Numerics;
using Qorv.Engine.Assets;
using Qorv.Engine.Layout;
using Qorv.Engine.Text;
using Qorv.Engine.Widgets;
using SkiaSharp;

namespace Qorv.Engine.Templates;

/// <summary>Turns attribute text into field values: numbers, colours, vectors, enums, sprites, theme names ("@name").</summary>
public sealed class TemplateValues
{
    public TemplateValues(Theme theme, SpriteLoader sprites)
    {
        Theme = theme;
        Sprites = sprites;
    }

    public Theme Theme { get; }
    public SpriteLoader Sprites { get; }

    /// <summary>True for types whose values are references to nodes or components (resolved after the tree is built).</summary>
    public static bool IsReference(Type t) => t == typeof(Node) || typeof(Component).IsAssignableFrom(t);

    /// <summary>True for types written as one attribute value (everything but lists, maps and nested records).</summary>
    public static bool IsSimple(Type t)
    {
        // Unwraps Nullable so that int? counts as simple just like int. References count as simple
        // too, although Convert rejects them, so test IsReference before converting.
        t = Nullable.GetUnderlyingType(t) ?? t;
        return t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal) || t == typeof(Color) || t == typeof(SKColor) ||
               t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4) || t == typeof(SKPoint) || t == typeof(SKSize) ||
               t == typeof(SKRect) || t == typeof(Thickness) || t == typeof(Shadow) || t == typeof(Sprite) || t == typeof(Rect) || t == typeof(RectOffset) ||
               IsReference(t);
    }

    /// <summary>
    /// Gives the element type, or null if the type is not treated as a list. The generic definition
    /// must match exactly, so a class derived from List&lt;T&gt; gives null, and so does string.
    /// </summary>
    public static Type? ListElementType(Type t)
    {
        if (t.IsArray) return t.GetElementType();
        if (t.IsGenericType)
        {
            var def = t.GetGenericTypeDefinition();
            if (def == typeof(List<>) || def == typeof(IList<>) || def == typeof(IReadOnlyList<>) || def == typeof(IEnumerable<>) ||
                def == typeof(ICollection<>) || def == typeof(HashSet<>))
                return t.GetGenericArguments()[0];
        }
        return null;
    }

    /// <summary>
    /// Matches exact generic definitions as ListElementType does; null means the type is not
    /// treated as a dictionary.
    /// </summary>
    public static (Type key, Type value)? DictionaryTypes(Type t)
    {
        if (!t.IsGenericType) return null;
        var def = t.GetGenericTypeDefinition();
        if (def == typeof(Dictionary<,>) || def == typeof(IDictionary<,>) || def == typeof(IReadOnlyDictionary<,>))
        {
            var a = t.GetGenericArguments();
            return (a[0], a[1]);
        }
        return null;
    }

    /// <summary>Converts attribute text to a value of a simple type (not references); throws <see cref="FormatException"/> with the reason.</summary>
    public object? Convert(string text, Type type)
    {
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying != null)
        {
            // Only Nullable value types take this path; for a string member, "null" stays the
            // four-letter text.
            if (text.Length == 0 || text == "null") return null;
            type = underlying;
        }
        if (type == typeof(string)) return String(text);
        if (type == typeof(bool)) return Bool(text);
        if (type == typeof(float)) return (float)Number(text);
        if (type == typeof(double)) return Number(text);
        if (type == typeof(decimal)) return (decimal)Number(text);
        if (type == typeof(int)) return (int)Integer(text);
        if (type == typeof(long)) return Integer(text);
        if (type == typeof(short)) return (short)Integer(text);
        if (type == typeof(byte)) return (byte)Integer(text);
        if (type == typeof(uint)) return (uint)Integer(text);
        if (type == typeof(char)) return text.Length == 1 ? text[0] : throw new FormatException($"\"{text}\" is not one character");
        if (type.IsEnum) return Enum(text, type);
        if (type == typeof(SKColor)) return SkColor(text);
        if (type == typeof(Color)) return Color.FromSKColor(SkColor(text));
        // One number fills both axes: "5" gives (5, 5).
        if (type == typeof(Vector2)) { var v = Numbers(text, 1, 2); return v.Length == 1 ? new Vector2(v[0]) : new Vector2(v[0], v[1]); }
        if (type == typeof(Vector3))
        {
            var v = Numbers(text, 1, 3);
            // One number fills all three axes, while two leave z at zero: "2" gives (2, 2, 2) and
            // "1,2" gives (1, 2, 0).
            return v.Length switch { 1 => new Vector3(v[0]), 2 => new Vector3(v[0], v[1], 0), _ => new Vector3(v[0], v[1], v[2]) };
        }
        if (type == typeof(Vector4)) { var v = Numbers(text, 1, 4, exact: [1, 4]); return v.Length == 1 ? new Vector4(v[0]) : new Vector4(v[0], v[1], v[2], v[3]); }
        if (type == typeof(SKPoint)) { var v = Numbers(text, 2, 2); return new SKPoint(v[0], v[1]); }
        if (type == typeof(SKSize)) { var v = Numbers(text, 2, 2); return new SKSize(v[0], v[1]); }
        if (type == typeof(SKRect)) { var v = Numbers(text, 4, 4); return new SKRect(v[0], v[1], v[2], v[3]); }
        if (type == typeof(Rect)) { var v = Numbers(text, 4, 4); return new Rect(v[0], v[1], v[2], v[3]); }
        if (type == typeof(Thickness))
        {
            var v = Numbers(text, 1, 4, exact: [1, 2, 4]);
            // Two numbers repeat as a pair, so "8,4" becomes 8, 4, 8, 4. RectOffset below has
            // another argument order and turns the same text into 8, 8, 4, 4.
            return v.Length switch { 1 => new Thickness(v[0]), 2 => new Thickness(v[0], v[1], v[0], v[1]), _ => new Thickness(v[0], v[1], v[2], v[3]) };
        }
        if (type == typeof(RectOffset))
        {
            // Layout paddings: "all", "horizontal,vertical" or "left,right,top,bottom" (the order of RectOffset).
            var v = Numbers(text, 1, 4, exact: [1, 2, 4]).Select(x => (int)MathF.Round(x)).ToArray();
            // The values were rounded to int above, with halves going to the even neighbour:
            // "2.5,3.5" gives 2, 2, 4, 4.
            return v.Length switch { 1 => new RectOffset(v[0]), 2 => new RectOffset(v[0], v[0], v[1], v[1]), _ => new RectOffset(v[0], v[1], v[2], v[3]) };
        }
        if (type == typeof(Shadow)) return ParseShadow(text);
        if (type == typeof(Sprite)) return text.Length == 0 || text == "null" ? null : Sprites.Load(text);
        // Reference types, lists and dictionaries also end here, since they need more than one
        // piece of text to build.
        throw new FormatException($"values of type {type.Name} cannot be written as an attribute");
    }

    string String(string text)
    {
        if (text.StartsWith("@@", StringComparison.Ordinal)) return text[1..];
        // An unknown theme name falls through and the text is kept as written, whereas Number and
        // SkColor throw for one.
        if (text.Length > 1 && text[0] == '@' && Theme.TryGetString(text[1..], out var s)) return s;
        return text;
    }

    static bool Bool(string text) => text.Trim().ToLowerInvariant() switch
    {
        "true" or "1" or "yes" or "on" => true,
        "false" or "0" or "no" or "off" => false,
        _ => throw new FormatException($"\"{text}\" is not true or false"),
    };

    double Number(string text)
    {
        var t = text.Trim();
        if (t.Length > 1 && t[0] == '@')
        {
            if (Theme.TryGetNumber(t[1..], out var v)) return v;
            throw new FormatException($"the theme has no number \"{t[1..]}\"");
        }
        // "-@m" negates a theme value.
        if (t.Length > 2 && t[0] == '-' && t[1] == '@') return -Number(t[1..]);
        // Invariant culture keeps the point as decimal separator on every machine, which matters
        // because Numbers splits on commas. Exponents are accepted, so "1e3" is 1000.
        if (double.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out var d)) return d;
        throw new FormatException($"\"{text}\" is not a number");
    }

    long Integer(string text)
    {
        var d = Number(text);
        // The check runs on the resolved value, so it covers theme numbers too; "3.0" passes as 3
        // and "2.5" throws.
        if (d != Math.Floor(d)) throw new FormatException($"\"{text}\" is not a whole number");
        return (long)d;
    }

    float[] Numbers(string text, int min, int max, int[]? exact = null)
    {
        // Empty parts are kept on purpose of the count: "1,,2" has three parts, and the blank one
        // then fails in Number instead of shifting the others.
        var parts = text.Split(',', StringSplitOptions.TrimEntries);
        // When exact is given it narrows the range, so a Vector4 takes one or four numbers but not
        // two or three.
        if (parts.Length < min || parts.Length > max || (exact != null && !exact.Contains(parts.Length)))
            throw new FormatException($"\"{text}\" needs {(exact != null ? string.Join(" or ", exact) : min == max ? min.ToString() : $"{min} to {max}")} comma-separated numbers");
        return parts.Select(p => (float)Number(p)).ToArray();
    }

    static object Enum(string text, Type type)
    {
        // Parts joined by "|" are combined as flags: members worth 1 and 4 give 5. Dropping empty
        // entries also guarantees that p[0] below exists.
        var parts = text.Split('|', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) throw new FormatException($"\"{text}\" is not a value of {type.Name}");
        long bits = 0;
        foreach (var p in parts)
        {
            // TryParse ignores case and accepts any number that fits, so the second test decides:
            // a value must be defined, unless the part is written as a number, which may name an
            // undefined combination.
            if (System.Enum.TryParse(type, p, true, out var v) && (System.Enum.IsDefined(type, v!) || char.IsAsciiDigit(p[0]) || p[0] == '-'))
                bits |= System.Convert.ToInt64(v);
            else
                throw new FormatException($"\"{p}\" is not a value of {type.Name} ({string.Join(", ", System.Enum.GetNames(type))})");
        }
        // Converts the bits back to a boxed value of the enum type itself, since a plain long
        // could not be assigned to the member.
        return System.Enum.ToObject(type, bits);
    }

    /// <summary>"#RRGGBB[AA]", a colour name, or "@name" from the theme; "@name/50" or "#RRGGBB/50" sets the opacity in percent.</summary>
    public SKColor SkColor(string text)
    {
        var t = text.Trim();
        float? opacity = null;
        var slash = t.LastIndexOf('/');
        // A slash in first position is not taken as an opacity separator; such text goes whole to
        // the colour parser and is judged there.
        if (slash > 0)
        {
            if (!float.TryParse(t[(slash + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out var pct))
                throw new FormatException($"\"{text}\": the part after '/' is an opacity in percent");
            opacity = pct / 100f;
            t = t[..slash];
        }
        SKColor c;
        if (t.Length > 1 && t[0] == '@')
        {
            if (!Theme.TryGetColor(t[1..], out c)) throw new FormatException($"the theme has no colour \"{t[1..]}\"");
        }
        else if (!ColorText.TryParse(t, out c))
            throw new FormatException($"\"{text}\" is not a colour (#RRGGBB, #RRGGBBAA, a name or @theme-name)");
        // The percentage replaces the colour's own alpha and does not multiply it. Adding 0.5
        // rounds to nearest: 50 gives 127.5 + 0.5 = 128, and values outside 0 to 100 are clamped.
        if (opacity is { } o) c = c.WithAlpha((byte)Math.Clamp(o * 255 + 0.5f, 0, 255));
        return c;
    }

    /// <summary>"x,y,blur,colour" (y down), or "none".</summary>
    Shadow ParseShadow(string text)
    {
        if (text.Trim() is "none" or "") return default;
        // The limit of four leaves everything after the third comma to SkColor, so the colour may
        // carry an opacity, as in "0,2,6,#000000/40".
        var parts = text.Split(',', 4, StringSplitOptions.TrimEntries);
        if (parts.Length != 4) throw new FormatException($"\"{text}\" is not a shadow (x,y,blur,colour)");
        return new Shadow((float)Number(parts[0]), (float)Number(parts[1]), (float)Number(parts[2]), SkColor(parts[3]));
    }

    /// <summary>Makes an empty list, array placeholder or dictionary for a member type.</summary>
    public static IList NewList(Type elementType) => (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(elementType))!;

    /// <summary>Turns a filled List&lt;T&gt; into what the member wants (array, list, set).</summary>
    public static object FinishList(IList list, Type memberType, Type elementType)
    {
        if (memberType.IsArray)
        {
            // A List<T> cannot be assigned to an array member, so the items are copied into an
            // array of exactly the list's length.
            var arr = Array.CreateInstance(elementType, list.Count);
            list.CopyTo(arr, 0);
            return arr;
        }
        if (memberType.IsGenericType && memberType.GetGenericTypeDefinition() == typeof(HashSet<>))
        {
            var set = Activator.CreateInstance(memberType)!;
            // The element type is known only at run time, so Add is called through reflection;
            // duplicates in the list collapse in the set.
            var add = memberType.GetMethod("Add")!;
            foreach (var item in list) add.Invoke(set, [item]);
            return set;
        }
        // List<T> already implements the interfaces that ListElementType accepts, so the same
        // instance is returned uncopied, and later changes to it would show in the member.
        return list;
    }
}
