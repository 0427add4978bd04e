/*
 * Finds the fields and properties of a type by name through reflection, then reads or writes them
 * on an instance. Find and Names both start from a per-type map, which Collect builds when the
 * type is first asked for and s_cache then keeps. An entry wraps either a FieldInfo or a
 * PropertyInfo, and Get and Set branch on which one it holds. Values go through unconverted, so a
 * caller must first turn them into something assignable to Type.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Qorv.Engine.Templates;

/// <summary>A field or property a template can set: public fields, public settable properties and [SerializeField] fields.</summary>
public sealed class TemplateMember
{
    static readonly ConcurrentDictionary<Type, Dictionary<string, TemplateMember>> s_cache = new();

    /// <summary>
    /// Exactly one of these two is non-null, because each constructor sets one; the null-forgiving
    /// accesses in Get and Set rely on it.
    /// </summary>
    readonly FieldInfo? _field;
    readonly PropertyInfo? _property;

    TemplateMember(FieldInfo field)
    {
        _field = field;
        Name = field.Name;
        Type = field.FieldType;
    }

    TemplateMember(PropertyInfo property)
    {
        _property = property;
        Name = property.Name;
        Type = property.PropertyType;
    }

    public string Name { get; }
    public Type Type { get; }
    /// <summary>
    /// A property gets into the map for its setter alone, so it may have no getter; check this
    /// before Get, which throws for such a property.
    /// </summary>
    public bool CanRead => _field != null || _property?.CanRead == true;

    public object? Get(object target) => _field != null ? _field.GetValue(target) : _property!.GetValue(target);

    public void Set(object target, object? value)
    {
        if (_field != null) _field.SetValue(target, value);
        else _property!.SetValue(target, value);
    }

    /// <summary>The member called <paramref name="name"/> (exact match first, then ignoring case), or null.</summary>
    public static TemplateMember? Find(Type type, string name)
    {
        var map = s_cache.GetOrAdd(type, Collect);
        if (map.TryGetValue(name, out var m)) return m;
        var matches = map.Values.Where(v => string.Equals(v.Name, name, StringComparison.OrdinalIgnoreCase)).ToList();
        // A leading underscore or "m_" is optional: "isOn" finds "m_IsOn" when nothing else matches.
        if (matches.Count == 0)
            matches = map.Values.Where(v => string.Equals(Bare(v.Name), Bare(name), StringComparison.OrdinalIgnoreCase)).ToList();
        // Several inexact matches count as none: with members "size" and "Size", looking up "SIZE"
        // gives null instead of picking one.
        return matches.Count == 1 ? matches[0] : null;
    }

    static string Bare(string n) => n.StartsWith("m_", StringComparison.Ordinal) ? n[2..] : n.TrimStart('_');

    /// <summary>The names a template may set on a type, for error messages.</summary>
    public static IEnumerable<string> Names(Type type) => s_cache.GetOrAdd(type, Collect).Keys.OrderBy(n => n, StringComparer.Ordinal);

    // Events and delegates are wired by code, not templates.
    static bool Skipped(Type t) => typeof(Delegate).IsAssignableFrom(t) || t.IsDefined(typeof(NotSerializedAttribute), true);

    static Dictionary<string, TemplateMember> Collect(Type type)
    {
        var map = new Dictionary<string, TemplateMember>(StringComparer.Ordinal);
        // Walks from the derived type to its bases, and TryAdd keeps the first entry, so a member
        // that hides or overrides a base member wins.
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            // DeclaredOnly with the explicit walk is what reaches private [SerializeField] fields
            // of base classes, which reflection on the derived type leaves out.
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            foreach (var f in t.GetFields(flags))
            {
                if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NotSerializedAttribute)) || f.IsDefined(typeof(NonSerializedAttribute))) continue;
                if (f.Name.Contains('<')) continue; // backing fields
                if (!f.IsPublic && !f.IsDefined(typeof(SerializeFieldAttribute))) continue;
                if (Skipped(f.FieldType)) continue;
                map.TryAdd(f.Name, new TemplateMember(f));
            }
            foreach (var p in t.GetProperties(flags))
            {
                if (p.GetIndexParameters().Length > 0 || p.IsDefined(typeof(NotSerializedAttribute))) continue;
                // Passing false returns the setter only if it is public, so a property with a
                // private setter is left out.
                var setter = p.GetSetMethod(false);
                if (setter == null || Skipped(p.PropertyType)) continue;
                map.TryAdd(p.Name, new TemplateMember(p));
            }
        }
        return map;
    }
}
