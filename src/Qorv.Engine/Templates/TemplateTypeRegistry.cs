using System.Reflection;

namespace Qorv.Engine.Templates;

/// <summary>
/// The component types templates may name. A type is known by its short name and its full name;
/// when two registered types share a short name, only their full names work (and the short name
/// is an error that lists both).
/// </summary>
public sealed class TemplateTypeRegistry
{
    readonly Dictionary<string, Type> _byName = new(StringComparer.Ordinal);
    readonly Dictionary<string, List<Type>> _ambiguous = new(StringComparer.Ordinal);
    readonly HashSet<Assembly> _assemblies = new();
    readonly object _lock = new();

    /// <summary>Registers every public, concrete component type of an assembly (once per assembly).</summary>
    public void RegisterAssembly(Assembly assembly)
    {
        lock (_lock)
        {
            if (!_assemblies.Add(assembly)) return;
            Type[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                types = e.Types.Where(t => t != null).ToArray()!;
            }
            foreach (var t in types)
                if (t.IsPublic || t.IsNestedPublic)
                    if (IsComponentType(t)) RegisterLocked(t, null);
        }
    }

    /// <summary>Registers one component type, optionally under an extra name.</summary>
    public void Register(Type type, string? alias = null)
    {
        if (!IsComponentType(type)) throw new ArgumentException($"{type.FullName} is not a concrete component type", nameof(type));
        lock (_lock) RegisterLocked(type, alias);
    }

    static bool IsComponentType(Type t) =>
        typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && !t.IsGenericTypeDefinition;

    void RegisterLocked(Type type, string? alias)
    {
        _byName[type.FullName ?? type.Name] = type;
        if (alias != null)
        {
            _byName[alias] = type;
            _ambiguous.Remove(alias);
        }
        var shortName = type.Name;
        if (_ambiguous.TryGetValue(shortName, out var list))
        {
            if (!list.Contains(type)) list.Add(type);
            return;
        }
        if (_byName.TryGetValue(shortName, out var existing) && existing != type && existing.FullName != shortName)
        {
            _byName.Remove(shortName);
            _ambiguous[shortName] = [existing, type];
            return;
        }
        _byName[shortName] = type;
    }

    /// <summary>The type for a name, or null; <paramref name="error"/> explains an ambiguous name.</summary>
    public Type? Resolve(string name, out string? error)
    {
        lock (_lock)
        {
            error = null;
            if (_byName.TryGetValue(name, out var t)) return t;
            if (_ambiguous.TryGetValue(name, out var list))
                error = $"component name \"{name}\" is ambiguous: use one of {string.Join(", ", list.Select(x => x.FullName))}";
            return null;
        }
    }

    public IReadOnlyCollection<string> Names
    {
        get { lock (_lock) return _byName.Keys.ToArray(); }
    }
}
