using System.Reflection;

namespace Qorv.Framework;

/// <summary>
/// Base of the binding attributes declared on window and component members. The framework
/// applies every one of them when the window (or component) is first loaded; a client can add
/// its own kinds by deriving from it.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property | AttributeTargets.Method, AllowMultiple = true, Inherited = true)]
public abstract class MemberBindingAttribute : Attribute
{
    protected MemberBindingAttribute(string path) => Path = path;

    /// <summary>The node path under the view's root ("Canvas/login"); empty for the root itself.</summary>
    public string Path { get; }

    /// <summary>Node bindings run before <c>Init</c>; handler bindings in the framework's <c>Init</c>.</summary>
    public virtual bool IsNodeBinding => false;

    /// <summary>Applies the binding of <paramref name="member"/> for <paramref name="context"/>.</summary>
    public abstract void Bind(BindContext context, MemberInfo member);
}

/// <summary>Binds a field or property to the node at <see cref="MemberBindingAttribute.Path"/>, or to the component of the member's type on it.</summary>
public sealed class BindNodeAttribute : MemberBindingAttribute
{
    public BindNodeAttribute(string path) : base(path) { }

    public override bool IsNodeBinding => true;

    public override void Bind(BindContext context, MemberInfo member) => context.BindNode(member, Path);
}

/// <summary>Calls the method (no arguments) when the button at the path is clicked.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true, Inherited = true)]
public sealed class BindClickAttribute : MemberBindingAttribute
{
    public BindClickAttribute(string path) : base(path) { }

    public override void Bind(BindContext context, MemberInfo member) => context.BindClick((MethodInfo)member, Path);
}

/// <summary>Calls the method (one bool) when the toggle at the path changes.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true, Inherited = true)]
public sealed class BindToggleAttribute : MemberBindingAttribute
{
    public BindToggleAttribute(string path) : base(path) { }

    public override void Bind(BindContext context, MemberInfo member) => context.BindToggle((MethodInfo)member, Path);
}

/// <summary>
/// On a props member: binds it to <see cref="Member"/> of the widget at <see cref="Path"/>;
/// committing the props pushes the value through the bind adaptor for that widget and member.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, AllowMultiple = true, Inherited = true)]
public sealed class BindValueAttribute : Attribute
{
    public BindValueAttribute(string path, string member)
    {
        Path = path;
        Member = member;
    }

    public string Path { get; }

    /// <summary>The adaptor member name ("text", "isFocused", "BindChild", ...).</summary>
    public string Member { get; }

    /// <summary>The widget type to adapt when the node carries several adaptable components.</summary>
    public Type? Widget { get; set; }
}
