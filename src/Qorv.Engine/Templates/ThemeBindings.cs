using System.Runtime.CompilerServices;

namespace Qorv.Engine.Templates;

/// <summary>
/// A component that colours itself from theme values in code (a chip painting its chosen state)
/// and so must paint again when the theme's values change.
/// </summary>
public interface IThemeAware
{
    /// <summary>Called after the theme's values changed and the template members were set again.</summary>
    void OnThemeChanged();
}

/// <summary>
/// Which members of which components took their template value from the theme ("@primary",
/// "@text/50", "0,4,16,@shadow"), so that a change of the theme's values (a dark look) can set
/// them again on every live node without building the windows anew. Clones carry the record of
/// their original.
/// </summary>
public static class ThemeBindings
{
    sealed record Entry(TemplateMember Member, string Text);

    static readonly ConditionalWeakTable<object, List<Entry>> s_entries = new();

    /// <summary>Notes that <paramref name="member"/> of <paramref name="target"/> was set from <paramref name="text"/>: kept when it names a theme entry, dropped otherwise.</summary>
    internal static void Note(object target, TemplateMember member, string text)
    {
        if (target is not Component) return;
        var themed = text.Contains('@');
        if (!s_entries.TryGetValue(target, out var list))
        {
            if (!themed) return;
            list = new List<Entry>();
            s_entries.Add(target, list);
        }
        lock (list)
        {
            list.RemoveAll(e => e.Member.Name == member.Name);
            if (themed) list.Add(new Entry(member, text));
        }
    }

    /// <summary>Gives <paramref name="clone"/> the record of <paramref name="source"/>.</summary>
    internal static void CopyTo(object source, object clone)
    {
        if (!s_entries.TryGetValue(source, out var list)) return;
        lock (list) s_entries.AddOrUpdate(clone, new List<Entry>(list));
    }

    /// <summary>How many members of <paramref name="component"/> follow the theme.</summary>
    public static int CountOf(Component component) =>
        s_entries.TryGetValue(component, out var list) ? list.Count : 0;

    /// <summary>
    /// Sets every theme-given member again from <paramref name="theme"/> on the nodes under
    /// <paramref name="roots"/> (inactive ones too), then tells the <see cref="IThemeAware"/>
    /// components; returns the members set.
    /// </summary>
    public static int Reapply(IEnumerable<Node> roots, Theme theme)
    {
        var values = new TemplateValues(theme, null!);
        var count = 0;
        var aware = new List<IThemeAware>();
        var stack = new Stack<Node>(roots);
        while (stack.Count > 0)
        {
            var node = stack.Pop();
            if (node.IsDestroyed) continue;
            foreach (var component in node.Components)
            {
                if (component.IsDestroyed) continue;
                if (s_entries.TryGetValue(component, out var list))
                {
                    Entry[] entries;
                    lock (list) entries = list.ToArray();
                    foreach (var e in entries)
                    {
                        try
                        {
                            e.Member.Set(component, values.Convert(e.Text, e.Member.Type));
                            count++;
                        }
                        catch (FormatException)
                        {
                            // A name the new theme lacks keeps the value it had.
                        }
                    }
                }
                if (component is IThemeAware a) aware.Add(a);
            }
            foreach (var child in node.Children) stack.Push(child);
        }
        foreach (var a in aware) a.OnThemeChanged();
        return count;
    }
}
