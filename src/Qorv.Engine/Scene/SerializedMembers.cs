using System.Reflection;

namespace Qorv.Engine;

/// <summary>
/// The members that make up a component's (or a [Serializable] class's) serialized state — the
/// same set cloning copies. The template loader sets fields from this set.
/// </summary>
public static class SerializedMembers
{
    /// <summary>Fields and properties, most derived type first; Component's own members are not included.</summary>
    public static IReadOnlyList<MemberInfo> Of(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return Cloner.MembersOf(type);
    }

    /// <summary>The serialized member called <paramref name="name"/> (ordinal, then case-insensitive), or null.</summary>
    public static MemberInfo? Find(Type type, string name)
    {
        var members = Cloner.MembersOf(type);
        foreach (var m in members)
        {
            if (m.Name == name) return m;
        }
        foreach (var m in members)
        {
            if (string.Equals(m.Name, name, StringComparison.OrdinalIgnoreCase)) return m;
        }
        return null;
    }

    /// <summary>The declared type of a field or property.</summary>
    public static Type MemberType(MemberInfo member) => member switch
    {
        FieldInfo f => f.FieldType,
        PropertyInfo p => p.PropertyType,
        _ => throw new ArgumentException("Not a field or property.", nameof(member)),
    };

    public static object? GetValue(MemberInfo member, object target) => member switch
    {
        FieldInfo f => f.GetValue(target),
        PropertyInfo p => p.GetValue(target),
        _ => throw new ArgumentException("Not a field or property.", nameof(member)),
    };

    public static void SetValue(MemberInfo member, object target, object? value)
    {
        switch (member)
        {
            case FieldInfo f: f.SetValue(target, value); break;
            case PropertyInfo p: p.SetValue(target, value); break;
            default: throw new ArgumentException("Not a field or property.", nameof(member));
        }
    }
}
