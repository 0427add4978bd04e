using System.Reflection;
using Qorv.Engine;

namespace Qorv.Framework;

/// <summary>A props member bound to a member of a widget (or node) through an adaptor.</summary>
public sealed record ValueBinding(string PropsMember, object Target, string TargetMember, BindAdaptor Adaptor);

/// <summary>
/// The bindings of one window or component: its owner object, the root node of its view and the
/// value bindings of its props. A missing node or widget throws a <see cref="BindingException"/>
/// naming the owner, its template and the path (<see cref="FrameworkOptions.StrictBindings"/>), or
/// is logged as an error with the member left empty.
/// </summary>
public sealed class BindContext
{
    private readonly List<ValueBinding> _values = new();
    private Type? _valuesFor;

    public BindContext(object owner, Node root, string? templatePath = null, Func<string?>? findTemplate = null)
    {
        Owner = owner;
        Root = root;
        _templatePath = templatePath;
        _findTemplate = findTemplate;
    }

    private readonly string? _templatePath;
    private readonly Func<string?>? _findTemplate;

    /// <summary>
    /// The template resource the root was made from, named in binding errors; looked up (for a
    /// piece over a node of a window) only when an error needs it.
    /// </summary>
    public string? TemplatePath => _templatePath ?? _findTemplate?.Invoke();

    public object Owner { get; }
    public Node Root { get; }
    public bool HandlersBound { get; internal set; }
    public IReadOnlyList<ValueBinding> ValueBindings => _values;

    private string OwnerName => Owner.GetType().Name;

    /// <summary>The node at <paramref name="path"/> under the root (the root itself for an empty path).</summary>
    public Node? Resolve(string path) => string.IsNullOrEmpty(path) ? Root : Root.Find(path);

    public void ReportMissingNode(string path) => Fail($"node not found: {path}");

    public void ReportMissingWidget(string path, string what) => Fail($"no {what} at {path}");

    private void Fail(string detail)
    {
        if (FrameworkOptions.StrictBindings) throw new BindingException(OwnerName, TemplatePath, detail);
        FrameworkLog.Error(BindingException.Describe(OwnerName, TemplatePath, detail));
    }

    /// <summary>
    /// Binds a field or property: a <see cref="Node"/> member gets the node, a component member
    /// the component of its type on the node, a <see cref="IComponentView"/> member a new piece
    /// over the node.
    /// </summary>
    public void BindNode(MemberInfo member, string path)
    {
        var type = MemberType(member);
        var node = Resolve(path);
        if (node is null)
        {
            ReportMissingNode(path);
            return;
        }
        object? value;
        if (type == typeof(Node)) value = node;
        else if (typeof(Component).IsAssignableFrom(type) || type.IsInterface) value = node.GetComponent(type) ?? FindComponent(node, type);
        else if (typeof(IComponentView).IsAssignableFrom(type)) value = ComponentViews.CreateOver(type, node);
        else value = null;
        if (value is null)
        {
            ReportMissingWidget(path, type.Name);
            return;
        }
        SetMember(member, value);
    }

    /// <summary>Calls the method when the control at the path raises its click event ("onClick").</summary>
    public void BindClick(MethodInfo method, string path)
    {
        var node = Resolve(path);
        if (node is null) { ReportMissingNode(path); return; }
        var ev = Widgets.FindEvent<UiEvent>(node, "onClick");
        if (ev is null) { ReportMissingWidget(path, "button"); return; }
        var action = MakeAction(method);
        ev.AddListener(action);
    }

    /// <summary>Calls the method with the new state when the toggle at the path changes ("onValueChanged").</summary>
    public void BindToggle(MethodInfo method, string path)
    {
        var node = Resolve(path);
        if (node is null) { ReportMissingNode(path); return; }
        var ev = Widgets.FindEvent<UiEvent<bool>>(node, "onValueChanged");
        if (ev is null) { ReportMissingWidget(path, "toggle"); return; }
        ev.AddListener(MakeAction<bool>(method));
    }

    /// <summary>A no-argument method as an action; a returned task's failure goes to the log.</summary>
    public Action MakeAction(MethodInfo method)
    {
        var owner = Owner;
        return () => Invoke(method, owner, Array.Empty<object?>());
    }

    public Action<T> MakeAction<T>(MethodInfo method)
    {
        var owner = Owner;
        return v => Invoke(method, owner, new object?[] { v });
    }

    private static void Invoke(MethodInfo method, object owner, object?[] args)
    {
        object? result;
        try
        {
            result = method.Invoke(owner, args);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            throw;
        }
        if (result is Task task) ObserveTask(task, method);
    }

    private static void ObserveTask(Task task, MethodInfo method)
    {
        if (task.IsCompleted)
        {
            if (task.IsFaulted) ReportTaskFailure(task, method);
            return;
        }
        task.ContinueWith(t => ReportTaskFailure(t, method), CancellationToken.None,
            TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Current);
    }

    private static void ReportTaskFailure(Task t, MethodInfo method)
    {
        var e = t.Exception?.GetBaseException();
        if (e is null) return;
        FrameworkLog.Error($"{method.DeclaringType?.Name}.{method.Name}: {e}");
        UnhandledErrors.Report(e);
    }

    /// <summary>Collects the value bindings declared on <paramref name="propsType"/>'s members.</summary>
    public void BindValues(Type propsType)
    {
        if (_valuesFor == propsType) return;
        _values.Clear();
        _valuesFor = propsType;
        foreach (var m in PropsMembers.Of(propsType))
        {
            foreach (var attr in m.Member.GetCustomAttributes<BindValueAttribute>(inherit: true))
            {
                var node = Resolve(attr.Path);
                if (node is null) { ReportMissingNode(attr.Path); continue; }
                var (target, adaptor) = FindAdaptor(node, attr);
                if (adaptor is null)
                {
                    ReportMissingWidget(attr.Path, $"widget with a bindable \"{attr.Member}\"");
                    continue;
                }
                _values.Add(new ValueBinding(m.Name, target!, attr.Member, adaptor));
            }
        }
    }

    private static (object? target, BindAdaptor? adaptor) FindAdaptor(Node node, BindValueAttribute attr)
    {
        foreach (var c in node.Components)
        {
            if (attr.Widget is not null && !attr.Widget.IsInstanceOfType(c)) continue;
            var a = BindAdaptors.Find(c.GetType(), attr.Member);
            if (a is not null) return (c, a);
        }
        if (attr.Widget is null || attr.Widget == typeof(Node))
        {
            var a = BindAdaptors.Find(typeof(Node), attr.Member);
            if (a is not null) return (node, a);
        }
        return (null, null);
    }

    /// <summary>Pushes the changed members of <paramref name="props"/> (all members when <paramref name="all"/>) and clears the marks.</summary>
    public void Push(PropsBase props, bool all = false)
    {
        BindValues(props.GetType());
        var names = all ? PropsMembers.Of(props.GetType()).Select(m => m.Name).ToList() : props.ChangedProperties.ToList();
        props.ClearChanges();
        foreach (var name in names)
        {
            var member = PropsMembers.Find(props.GetType(), name);
            if (member is null) continue;
            foreach (var b in _values)
            {
                if (b.PropsMember != name) continue;
                if (b.Target is EngineObject eo && eo.IsDestroyed) continue;
                b.Adaptor.Set(b.Target, b.TargetMember, member.GetValue(props));
            }
        }
    }

    internal static Type MemberType(MemberInfo m) => m switch
    {
        FieldInfo f => f.FieldType,
        PropertyInfo p => p.PropertyType,
        _ => throw new ArgumentException("not a field or property", nameof(m)),
    };

    private void SetMember(MemberInfo member, object value)
    {
        switch (member)
        {
            case FieldInfo f: f.SetValue(Owner, value); break;
            case PropertyInfo p when p.CanWrite: p.SetValue(Owner, value); break;
            case PropertyInfo p: Fail($"{p.Name} cannot be set"); break;
        }
    }

    private static Component? FindComponent(Node node, Type type)
    {
        foreach (var c in node.Components)
            if (type.IsInstanceOfType(c)) return c;
        return null;
    }
}
