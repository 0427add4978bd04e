namespace Qorv.Framework;

/// <summary>
/// Base of every registry tag: marks a class for one registry and carries its integer tag.
/// A registry keeps only the classes that carry its own tag type.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = false, Inherited = false)]
public abstract class ManagerTagAttribute : Attribute
{
    protected ManagerTagAttribute(int tag) => Tag = tag;

    /// <summary>The integer the registry files the class under.</summary>
    public int Tag { get; }
}
