namespace Qorv.Framework;

/// <summary>Files a window class under its window id with the resource path of its template.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = false, Inherited = false)]
public class WindowTagAttribute : ManagerTagAttribute
{
    public WindowTagAttribute(int id, string resourcePath) : base(id) => ResourcePath = resourcePath;

    /// <summary>The template resource, for example "Windows/WindowLogin".</summary>
    public string ResourcePath { get; }
}

/// <summary>The template resource a <c>ComponentBase&lt;T&gt;</c> loads its view from.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = false, Inherited = true)]
public sealed class ComponentTemplateAttribute : Attribute
{
    public ComponentTemplateAttribute(string resourcePath) => ResourcePath = resourcePath;

    public string ResourcePath { get; }
}
