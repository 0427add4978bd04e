namespace Qorv.Engine;

/// <summary>
/// Marks a non-public field as part of a component's serialized state: it is copied when a node
/// is cloned and may be set by the template loader.
/// </summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true)]
public sealed class SerializeFieldAttribute : Attribute
{
}

/// <summary>
/// Keeps a public field or property (or every member of this type) out of a component's
/// serialized state: clones keep the value their constructor gave them. Fields may use
/// <see cref="System.NonSerializedAttribute"/> instead.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property | AttributeTargets.Class | AttributeTargets.Struct, Inherited = true)]
public sealed class NotSerializedAttribute : Attribute
{
}
