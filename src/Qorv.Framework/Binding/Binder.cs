using System.Reflection;
using Qorv.Engine;

namespace Qorv.Framework;

/// <summary>Applies the binding attributes of a window or component class.</summary>
public static class Binder
{
    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>Every member of the type and its bases that carries binding attributes, base classes first.</summary>
    public static IEnumerable<(MemberInfo member, MemberBindingAttribute attr)> BindingsOf(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType) chain.Add(t);
        chain.Reverse();
        foreach (var t in chain)
        {
            foreach (var m in t.GetMembers(Instance))
            {
                if (m is not (FieldInfo or PropertyInfo or MethodInfo)) continue;
                foreach (var a in m.GetCustomAttributes<MemberBindingAttribute>(inherit: false))
                    yield return (m, a);
            }
        }
    }

    /// <summary>Binds the node members (fields and properties) of <paramref name="owner"/>.</summary>
    public static BindContext BindNodes(object owner, Node root, string? templatePath = null, Func<string?>? findTemplate = null)
    {
        var ctx = new BindContext(owner, root, templatePath, findTemplate);
        foreach (var (member, attr) in BindingsOf(owner.GetType()))
            if (attr.IsNodeBinding) attr.Bind(ctx, member);
        return ctx;
    }

    /// <summary>Binds the handler members (methods) once.</summary>
    public static void BindHandlers(BindContext ctx)
    {
        if (ctx.HandlersBound) return;
        ctx.HandlersBound = true;
        foreach (var (member, attr) in BindingsOf(ctx.Owner.GetType()))
            if (!attr.IsNodeBinding) attr.Bind(ctx, member);
    }
}

/// <summary>Finds a widget's event members by name, whatever the widget's type.</summary>
public static class Widgets
{
    /// <summary>The event of type <typeparamref name="TEvent"/> named <paramref name="name"/> on the first component of the node that has one.</summary>
    public static TEvent? FindEvent<TEvent>(Node node, string name) where TEvent : class
    {
        foreach (var c in node.Components)
        {
            var ev = GetMember(c, name) as TEvent;
            if (ev is not null) return ev;
        }
        return null;
    }

    public static object? GetMember(object target, string name)
    {
        var t = target.GetType();
        var f = t.GetField(name, BindingFlags.Instance | BindingFlags.Public);
        if (f is not null) return f.GetValue(target);
        var p = t.GetProperty(name, BindingFlags.Instance | BindingFlags.Public);
        if (p is not null && p.CanRead && p.GetIndexParameters().Length == 0) return p.GetValue(target);
        return null;
    }
}

/// <summary>
/// Where failures of handlers that no code awaited are sent: the current engine runtime's
/// unhandled-error report (<see cref="EngineRuntime.UnhandledException"/>), or, with no runtime,
/// <see cref="Raised"/> and the log.
/// </summary>
public static class UnhandledErrors
{
    public static event Action<Exception>? Raised;

    public static void Report(Exception e)
    {
        var rt = EngineRuntime.Current;
        if (rt is not null)
        {
            rt.ReportException(e);
            return;
        }
        FrameworkLog.Error("unhandled: " + e);
        Raised?.Invoke(e);
    }
}
