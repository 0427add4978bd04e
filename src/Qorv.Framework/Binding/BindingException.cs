namespace Qorv.Framework;

/// <summary>
/// A window or piece whose template or bound node paths do not match: thrown while loading it when
/// <see cref="FrameworkOptions.StrictBindings"/> is on, so a wrong path fails where it is written.
/// </summary>
public sealed class BindingException : Exception
{
    public BindingException(string owner, string? template, string detail, Exception? inner = null)
        : base(Describe(owner, template, detail), inner)
    {
        Owner = owner;
        Template = template;
    }

    /// <summary>The window or piece class.</summary>
    public string Owner { get; }

    /// <summary>Its template resource, when it has one.</summary>
    public string? Template { get; }

    internal static string Describe(string owner, string? template, string detail) =>
        template is null ? $"{owner}: {detail}" : $"{owner} (template \"{template}\"): {detail}";
}
