using System.Numerics;

namespace Qorv.Engine.Templates;

/// <summary>
/// Anchor presets of templates (y up: 0 is the bottom edge): points such as "top-left" or "center",
/// and stretches such as "stretch" (the whole parent), "stretch-top" (full width along the top edge)
/// or "stretch-left" (full height along the left edge).
/// </summary>
public static class Anchors
{
    static readonly Dictionary<string, (Vector2 min, Vector2 max, Vector2 pivot)> s_presets = new(StringComparer.OrdinalIgnoreCase)
    {
        ["top-left"] = (new(0, 1), new(0, 1), new(0, 1)),
        ["top"] = (new(0.5f, 1), new(0.5f, 1), new(0.5f, 1)),
        ["top-center"] = (new(0.5f, 1), new(0.5f, 1), new(0.5f, 1)),
        ["top-right"] = (new(1, 1), new(1, 1), new(1, 1)),
        ["left"] = (new(0, 0.5f), new(0, 0.5f), new(0, 0.5f)),
        ["middle-left"] = (new(0, 0.5f), new(0, 0.5f), new(0, 0.5f)),
        ["center"] = (new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f)),
        ["middle"] = (new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f)),
        ["right"] = (new(1, 0.5f), new(1, 0.5f), new(1, 0.5f)),
        ["middle-right"] = (new(1, 0.5f), new(1, 0.5f), new(1, 0.5f)),
        ["bottom-left"] = (new(0, 0), new(0, 0), new(0, 0)),
        ["bottom"] = (new(0.5f, 0), new(0.5f, 0), new(0.5f, 0)),
        ["bottom-center"] = (new(0.5f, 0), new(0.5f, 0), new(0.5f, 0)),
        ["bottom-right"] = (new(1, 0), new(1, 0), new(1, 0)),
        ["stretch"] = (new(0, 0), new(1, 1), new(0.5f, 0.5f)),
        ["stretch-top"] = (new(0, 1), new(1, 1), new(0.5f, 1)),
        ["stretch-middle"] = (new(0, 0.5f), new(1, 0.5f), new(0.5f, 0.5f)),
        ["stretch-bottom"] = (new(0, 0), new(1, 0), new(0.5f, 0)),
        ["stretch-left"] = (new(0, 0), new(0, 1), new(0, 0.5f)),
        ["stretch-center"] = (new(0.5f, 0), new(0.5f, 1), new(0.5f, 0.5f)),
        ["stretch-right"] = (new(1, 0), new(1, 1), new(1, 0.5f)),
    };

    public static IEnumerable<string> PresetNames => s_presets.Keys;

    /// <summary>A preset name, "x,y" (min = max) or "minX,minY,maxX,maxY". Presets also give a pivot.</summary>
    public static (Vector2 min, Vector2 max, Vector2? pivot) Parse(string text, TemplateValues values)
    {
        if (s_presets.TryGetValue(text.Trim(), out var p)) return (p.min, p.max, p.pivot);
        var parts = text.Split(',');
        if (parts.Length == 2)
        {
            var v = (Vector2)values.Convert(text, typeof(Vector2))!;
            return (v, v, null);
        }
        if (parts.Length == 4)
        {
            var v = (Vector4)values.Convert(text, typeof(Vector4))!;
            return (new Vector2(v.X, v.Y), new Vector2(v.Z, v.W), null);
        }
        throw new FormatException($"\"{text}\" is not an anchor (a preset such as top-left, center, stretch, stretch-top; \"x,y\"; or \"minX,minY,maxX,maxY\")");
    }

    /// <summary>A pivot: "x,y" or a point preset name ("top-left", "center", ...).</summary>
    public static Vector2 ParsePoint(string text, TemplateValues values)
    {
        if (s_presets.TryGetValue(text.Trim(), out var p) && p.min == p.max) return p.pivot;
        if (text.Contains(',')) return (Vector2)values.Convert(text, typeof(Vector2))!;
        throw new FormatException($"\"{text}\" is not a pivot (\"x,y\" or a point such as top-left, center)");
    }
}
