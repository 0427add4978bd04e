/*
 * Lists the bindable members of a props type by reflection and caches the list per type. Of builds
 * it on the first request and Find searches it by name; PropsBase.SetAllChanged marks the names it
 * returns. PropsMember hides whether a value comes from a field or a property.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Qorv.Framework;

/// <summary>A readable member of a props record: a public field or a public readable property.</summary>
public sealed class PropsMember
{
    /// <summary>
    /// Each constructor sets one of the two, so when _field is null _property is not.
    /// </summary>
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    internal PropsMember(FieldInfo f) { _field = f; Name = f.Name; Type = f.FieldType; }
    internal PropsMember(PropertyInfo p) { _property = p; Name = p.Name; Type = p.PropertyType; }

    public string Name { get; }
    public Type Type { get; }
    public MemberInfo Member => (MemberInfo?)_field ?? _property!;

    public object? GetValue(object target) => _field is not null ? _field.GetValue(target) : _property!.GetValue(target);
}

public static class PropsMembers
{
    private static readonly ConcurrentDictionary<Type, PropsMember[]> s_cache = new();

    /// <summary>
    /// The tracking properties of PropsBase itself, such as IsChanged, are not data and must stay
    /// out of the list.
    /// </summary>
    private static readonly HashSet<string> s_baseNames = typeof(PropsBase)
        .GetProperties(BindingFlags.Public | BindingFlags.Instance).Select(p => p.Name).ToHashSet();

    public static IReadOnlyList<PropsMember> Of(Type type) => s_cache.GetOrAdd(type, static t =>
    {
        var list = new List<PropsMember>();
        foreach (var f in t.GetFields(BindingFlags.Public | BindingFlags.Instance))
            list.Add(new PropsMember(f));
        // Indexers are skipped because GetValue passes no index arguments.
        foreach (var p in t.GetProperties(BindingFlags.Public | BindingFlags.Instance))
            if (p.CanRead && p.GetIndexParameters().Length == 0 && !s_baseNames.Contains(p.Name))
                list.Add(new PropsMember(p));
        return list.ToArray();
    });

    public static PropsMember? Find(Type type, string name) => Of(type).FirstOrDefault(m => m.Name == name);
}
