using System.Reflection;
using System.Runtime.ExceptionServices;

namespace Qorv.Framework;

/// <summary>One class collected by a registry, with the tag it was filed under.</summary>
public readonly record struct RegisteredType(Type Type, int Tag);

/// <summary>
/// A registry filled from the type list handed to the launch: it keeps, in the order offered,
/// every concrete class tagged with <typeparamref name="TAttr"/>. The registry is itself a
/// singleton reached through <see cref="Instance"/>; the most recently constructed one wins,
/// so each launch gets a fresh registry.
/// </summary>
public abstract class ManagerRegistryBase<TSelf, TAttr> : IManagerRegistry
    where TSelf : ManagerRegistryBase<TSelf, TAttr>, new()
    where TAttr : ManagerTagAttribute
{
    private static TSelf? s_instance;
    private readonly List<RegisteredType> _registered = new();

    protected ManagerRegistryBase() => s_instance = (TSelf)this;

    /// <summary>The registry; created on first use when no launch has made one yet.</summary>
    public static TSelf Instance
    {
        get => s_instance ?? new TSelf();
        set => s_instance = value;
    }

    /// <summary>The tagged classes in collection order.</summary>
    public IReadOnlyList<RegisteredType> Registered => _registered;

    public bool Offer(Type type)
    {
        if (type.IsAbstract || type.IsInterface || type.ContainsGenericParameters) return false;
        var tag = type.GetCustomAttribute<TAttr>(inherit: false);
        if (tag is null) return false;
        _registered.Add(new RegisteredType(type, tag.Tag));
        return true;
    }

    /// <summary>Offers each type in order.</summary>
    public void OfferAll(IEnumerable<Type> types)
    {
        foreach (var t in types) Offer(t);
    }

    /// <summary>The tag attribute of a collected class.</summary>
    protected static TAttr GetTag(Type type) => type.GetCustomAttribute<TAttr>(inherit: false)!;

    public virtual void Init() { }

    public virtual void Start() { }

    /// <summary>
    /// The registry's factory: constructs <paramref name="type"/> with the given arguments
    /// (none: its no-argument constructor). A failing constructor's own exception propagates.
    /// </summary>
    protected virtual object CreateInstance(Type type, params object?[] args)
    {
        try
        {
            return Activator.CreateInstance(type, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic,
                binder: null, args: args, culture: null)!;
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            throw;
        }
    }
}
