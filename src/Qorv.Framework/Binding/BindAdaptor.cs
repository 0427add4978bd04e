namespace Qorv.Framework;

/// <summary>
/// Pushes props values into one kind of target (a widget type, or a node): setters registered
/// under member names. A setter decides itself what to do with a value of the wrong type
/// (usually: ignore it).
/// </summary>
public abstract class BindAdaptor
{
    private readonly Dictionary<string, Action<object, object?>> _setters = new(StringComparer.Ordinal);

    /// <summary>The type of object the setters take (a widget component type, or the node type).</summary>
    public abstract Type TargetType { get; }

    public IEnumerable<string> Members => _setters.Keys;

    public bool Handles(string member) => _setters.ContainsKey(member);

    /// <summary>Runs the setter of <paramref name="member"/>; false when there is none.</summary>
    public bool Set(object target, string member, object? value)
    {
        if (!_setters.TryGetValue(member, out var setter)) return false;
        setter(target, value);
        return true;
    }

    protected void RegisterSetter(string member, Action<object, object?> setter) => _setters[member] = setter;
}

/// <summary>An adaptor whose setters take a <typeparamref name="TTarget"/>.</summary>
public abstract class BindAdaptor<TTarget> : BindAdaptor where TTarget : class
{
    public override Type TargetType => typeof(TTarget);

    protected void Register(string member, Action<TTarget, object?> setter) =>
        RegisterSetter(member, (t, v) => setter((TTarget)t, v));
}

/// <summary>The adaptors known to the framework; the launch adds every adaptor class of the client.</summary>
public static class BindAdaptors
{
    private static readonly List<BindAdaptor> s_adaptors = new();

    public static IReadOnlyList<BindAdaptor> All
    {
        get { lock (s_adaptors) return s_adaptors.ToArray(); }
    }

    /// <summary>Adds an adaptor; one per adaptor class (a second of the same class replaces the first).</summary>
    public static void Register(BindAdaptor adaptor)
    {
        lock (s_adaptors)
        {
            s_adaptors.RemoveAll(a => a.GetType() == adaptor.GetType());
            s_adaptors.Add(adaptor);
        }
    }

    /// <summary>
    /// The adaptor for <paramref name="member"/> on an object of <paramref name="targetType"/>:
    /// the one whose target type is closest to it in the inheritance chain.
    /// </summary>
    public static BindAdaptor? Find(Type targetType, string member)
    {
        BindAdaptor? best = null;
        int bestDistance = int.MaxValue;
        foreach (var a in All)
        {
            if (!a.Handles(member) || !a.TargetType.IsAssignableFrom(targetType)) continue;
            int d = Distance(targetType, a.TargetType);
            if (d < bestDistance) { best = a; bestDistance = d; }
        }
        return best;
    }

    private static int Distance(Type from, Type to)
    {
        if (to.IsInterface) return 1000;
        int d = 0;
        for (var t = from; t is not null && t != to; t = t.BaseType) d++;
        return d;
    }
}
