/*
 * Clones a node subtree in two passes that share one Context. CloneTree first builds the nodes and
 * bare components and records each source-to-clone pair. Instantiate then runs CopyMembers over
 * the recorded components, where CopyValue decides per value whether to copy, remap or share it.
 * The new root joins a parent or scene only after both passes. MembersOf selects the members of a
 * type and Compile turns them into accessors, both cached per type for the life of the process.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Qorv.Engine;

/// <summary>
/// Deep copy of a node subtree. What is copied of a component (and of a [Serializable] class
/// held by one): public instance fields that are not readonly, non-public fields marked
/// [SerializeField], and public properties with a public getter and setter; minus members marked
/// [NonSerialized] or [NotSerialized], members of delegate type and members whose type is marked
/// [NotSerialized]. Values: primitives, strings, enums and structs by value; nodes and components
/// remapped to their clones when they lie inside the cloned subtree; arrays, List&lt;T&gt; and
/// Dictionary&lt;K,V&gt; as new collections; other [Serializable] classes of the application deep;
/// every other object (sprites, fonts, records) by reference.
/// </summary>
internal static class Cloner
{
    /// <summary>
    /// GetOrAdd may run its factory twice when two threads race on a new type; both results are
    /// equivalent and one is kept.
    /// </summary>
    static readonly ConcurrentDictionary<Type, MemberInfo[]> s_members = new();
    static readonly ConcurrentDictionary<Type, Accessor[]> s_accessors = new();

    /// <summary>Compiled get and set of one copied member (reflection per member made cloning a row of a list cost tens of microseconds).</summary>
    sealed class Accessor(Func<object, object?> get, Action<object, object?> set)
    {
        public readonly Func<object, object?> Get = get;
        public readonly Action<object, object?> Set = set;
    }

    /// <summary>
    /// Given a component, this clones its node's whole subtree and returns the matching component
    /// of the clone, found through the map.
    /// </summary>
    public static T Instantiate<T>(T original, Node? parent, bool worldPositionStays) where T : EngineObject
    {
        // CloneTree leaves destroyed components out of the map, so the lookup at the end relies on
        // this check.
        if (original.IsDestroyed) throw new InvalidOperationException("Cannot clone a destroyed object.");
        Node srcRoot = original switch
        {
            Node n => n,
            Component c => c.Node,
            _ => throw new ArgumentException($"Cannot clone {original.GetType().Name}."),
        };
        var ctx = new Context();
        var cloneRoot = CloneTree(srcRoot, ctx);
        // Needs the finished map: a component on the first child may refer to a node under the
        // last child, which has a clone only once the whole tree is built.
        for (int i = 0; i < ctx.Components.Count; i++)
        {
            var (src, dst) = ctx.Components[i];
            CopyMembers(src, dst, ctx);
            Templates.ThemeBindings.CopyTo(src, dst);
        }

        // Without a parent the clone becomes a root of the source's scene; if the source has no
        // scene either, it stays detached.
        if (parent != null)
        {
            cloneRoot.SetParent(parent, false);
        }
        else if (srcRoot.Scene != null)
        {
            srcRoot.Scene.AddRoot(cloneRoot);
        }
        // Otherwise the clone keeps the local transform copied from the source, so under a
        // different parent it may appear elsewhere in the world.
        if (worldPositionStays && (parent != null || srcRoot.Scene != null))
        {
            cloneRoot.ApplyWorld(srcRoot.Position, srcRoot.WorldRotationZ, srcRoot.LossyScale);
        }

        return (T)ctx.Map[original];
    }

    /// <summary>
    /// State of one Instantiate call. Map links source nodes and components to their clones;
    /// Objects does the same for collections and plain objects. Both compare by reference, so two
    /// distinct objects that are equal by value still get separate copies.
    /// </summary>
    sealed class Context
    {
        public readonly Dictionary<EngineObject, EngineObject> Map = new(ReferenceEqualityComparer.Instance);
        public readonly List<(Component Src, Component Dst)> Components = new();
        public readonly Dictionary<object, object> Objects = new(ReferenceEqualityComparer.Instance);
    }

    /// <summary>
    /// Adds a node's own components before descending, so ctx.Components lists a parent's
    /// components ahead of its children's, and members are later copied in that order.
    /// </summary>
    static Node CloneTree(Node src, Context ctx)
    {
        var dst = new Node(src.Name) { Tag = src.Tag };
        dst.CopyTransformFrom(src);
        dst.SetActiveSelfRaw(src.ActiveSelf);
        ctx.Map[src] = dst;
        var comps = src.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var sc = comps[i];
            // A skipped component has no map entry, so a copied field that refers to it still
            // points at the source's instance.
            if (sc.IsDestroyed) continue;
            // Runs the parameterless constructor, public or not, which gives members that are not
            // copied their initial values. A component type without one makes the clone fail here.
            var dc = (Component)Activator.CreateInstance(sc.GetType(), nonPublic: true)!;
            // Copied by hand because MembersOf stops below Component and so never lists this flag.
            dc._enabled = sc._enabled;
            // No life cycle calls yet: the component's members still hold constructor values until
            // the second pass.
            dst.AttachComponent(dc, runLifecycle: false);
            ctx.Map[sc] = dc;
            ctx.Components.Add((sc, dc));
        }
        var kids = src.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            if (kids[i].IsDestroyed) continue;
            var child = CloneTree(kids[i], ctx);
            child.SetParent(dst, false);
        }
        return dst;
    }

    /// <summary>
    /// Both objects must have the same runtime type, since the accessors cast to it. Properties are
    /// written through their setters, so setter side effects run on the clone, after the fields
    /// declared by the same class.
    /// </summary>
    static void CopyMembers(object src, object dst, Context ctx)
    {
        var accessors = AccessorsOf(src.GetType());
        for (int i = 0; i < accessors.Length; i++)
        {
            var a = accessors[i];
            a.Set(dst, CopyValue(a.Get(src), ctx));
        }
    }

    static Accessor[] AccessorsOf(Type type) =>
        s_accessors.GetOrAdd(type, static t => MembersOf(t).Select(m => Compile(t, m)).ToArray());

    /// <summary>
    /// Builds the equivalent of target =&gt; (object)((Owner)target).Member and its matching
    /// assignment, with the value unboxed or cast to the member's type.
    /// </summary>
    static Accessor Compile(Type owner, MemberInfo member)
    {
        var target = Expression.Parameter(typeof(object), "target");
        var value = Expression.Parameter(typeof(object), "value");
        var typed = Expression.Convert(target, owner);
        var access = member switch
        {
            FieldInfo f => Expression.Field(typed, f),
            PropertyInfo p => Expression.Property(typed, p),
            _ => throw new ArgumentException(member.Name),
        };
        var memberType = SerializedMembers.MemberType(member);
        try
        {
            var get = Expression.Lambda<Func<object, object?>>(Expression.Convert(access, typeof(object)), target).Compile();
            var set = Expression.Lambda<Action<object, object?>>(Expression.Assign(access, Expression.Convert(value, memberType)), target, value).Compile();
            return new Accessor(get, set);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            // Members an expression cannot write (a field of a value type, say) keep plain reflection.
            if (member is FieldInfo f) return new Accessor(f.GetValue, f.SetValue);
            var p = (PropertyInfo)member;
            return new Accessor(p.GetValue, p.SetValue);
        }
    }

    /// <summary>The serialized members of a type, most derived first (for the template loader too).</summary>
    internal static MemberInfo[] MembersOf(Type type)
    {
        return s_members.GetOrAdd(type, static t =>
        {
            var result = new List<MemberInfo>();
            // An overridden property is declared at several levels of the hierarchy; the walk
            // starts at the most derived one, so the first declaration wins and the setter runs
            // once per copy.
            var seenProps = new HashSet<string>();
            for (var cur = t; cur != null && cur != typeof(Component) && cur != typeof(EngineObject) && cur != typeof(object); cur = cur.BaseType)
            {
                // DeclaredOnly with a walk up the base types is needed because reflection on a
                // derived type does not return the private fields of its bases.
                const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
                foreach (var f in cur.GetFields(flags))
                {
                    if (f.IsInitOnly || f.IsLiteral) continue;
                    if (f.IsDefined(typeof(NonSerializedAttribute), true) || f.IsDefined(typeof(NotSerializedAttribute), true)) continue;
                    // The hidden backing field of an auto-property is private, so unless it is
                    // marked it drops out here and the value travels through the property instead.
                    if (!f.IsPublic && !f.IsDefined(typeof(SerializeFieldAttribute), true)) continue;
                    if (IsSkippedType(f.FieldType)) continue;
                    result.Add(f);
                }
                foreach (var p in cur.GetProperties(flags))
                {
                    if (p.GetIndexParameters().Length != 0) continue;
                    if (p.GetGetMethod(false) == null || p.GetSetMethod(false) == null) continue;
                    if (p.IsDefined(typeof(NotSerializedAttribute), true)) continue;
                    if (IsSkippedType(p.PropertyType)) continue;
                    if (!seenProps.Add(p.Name)) continue;
                    result.Add(p);
                }
            }
            return result.ToArray();
        });
    }

    /// <summary>
    /// Copying a delegate would make the clone call the source's listeners. Pointers and ref
    /// structs cannot travel through accessors that pass values as object.
    /// </summary>
    static bool IsSkippedType(Type t) =>
        typeof(Delegate).IsAssignableFrom(t) || t.IsDefined(typeof(NotSerializedAttribute), true) || t.IsPointer || t.IsByRefLike;

    /// <summary>
    /// The order of tests matters: engine objects are remapped before the deep-copy test, so a
    /// reference to a node outside the subtree stays a reference instead of duplicating that node.
    /// </summary>
    static object? CopyValue(object? value, Context ctx)
    {
        if (value is null) return null;
        if (value is string) return value;
        var t = value.GetType();
        // The struct is taken whole, so references inside it are not remapped and still point at
        // the source's objects.
        if (t.IsValueType) return value;
        if (value is EngineObject eo) return ctx.Map.TryGetValue(eo, out var mapped) ? mapped : eo;
        if (value is Delegate) return value;
        // Keeps sharing intact: if two fields hold the same list, the clone's two fields hold one
        // new list.
        if (ctx.Objects.TryGetValue(value, out var done)) return done;

        if (t.IsArray && t.GetArrayRank() == 1)
        {
            var arr = (Array)value;
            var copy = Array.CreateInstance(t.GetElementType()!, arr.Length);
            // Registered before it is filled, here and in the branches below, so an object that
            // contains itself finds its copy instead of recursing forever.
            ctx.Objects[value] = copy;
            for (int i = 0; i < arr.Length; i++) copy.SetValue(CopyValue(arr.GetValue(i), ctx), i);
            return copy;
        }
        if (t.IsGenericType)
        {
            var def = t.GetGenericTypeDefinition();
            // Compares the exact generic type. A HashSet<T> matches neither branch and ends up
            // shared with the source.
            if (def == typeof(List<>))
            {
                var list = (IList)value;
                var copy = (IList)Activator.CreateInstance(t, list.Count)!;
                ctx.Objects[value] = copy;
                for (int i = 0; i < list.Count; i++) copy.Add(CopyValue(list[i], ctx));
                return copy;
            }
            if (def == typeof(Dictionary<,>))
            {
                var dict = (IDictionary)value;
                var copy = (IDictionary)Activator.CreateInstance(t)!;
                ctx.Objects[value] = copy;
                // Keys are copied like values, so a dictionary keyed by nodes of the subtree is
                // keyed by their clones.
                foreach (DictionaryEntry e in dict) copy[CopyValue(e.Key, ctx)!] = CopyValue(e.Value, ctx);
                return copy;
            }
        }
        if (IsDeepCopied(t))
        {
            object copy;
            try
            {
                copy = Activator.CreateInstance(t, nonPublic: true)!;
            }
            catch (MissingMethodException)
            {
                // Without a parameterless constructor no initializer runs either: members that are
                // not copied stay zero or null.
                copy = RuntimeHelpers.GetUninitializedObject(t);
            }
            ctx.Objects[value] = copy;
            CopyMembers(value, copy, ctx);
            return copy;
        }
        return value;
    }

    /// <summary>
    /// Takes the runtime type of the value, and the attribute is not inherited: a subclass must
    /// carry [Serializable] itself or its instances are shared.
    /// </summary>
    static bool IsDeepCopied(Type t)
    {
        if (!t.IsDefined(typeof(SerializableAttribute), false)) return false;
        if (t.IsAbstract || t.IsDefined(typeof(NotSerializedAttribute), true)) return false;
        // Framework types (collections, exceptions, ...) carry [Serializable] but are not state we own.
        var ns = t.Namespace ?? string.Empty;
        if (t.Assembly == typeof(object).Assembly || ns.StartsWith("System", StringComparison.Ordinal) || ns.StartsWith("SkiaSharp", StringComparison.Ordinal)) return false;
        return true;
    }
}
