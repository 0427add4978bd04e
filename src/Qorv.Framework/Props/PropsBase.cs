using System.Runtime.CompilerServices;

namespace Qorv.Framework;

/// <summary>
/// A props record with change tracking by member name. Windows and components push the
/// changed members to their bound widgets on commit; committing clears the marks.
/// </summary>
public class PropsBase
{
    // Insertion order is kept so members are pushed in the order they were changed.
    private readonly List<string> _changed = new();

    /// <summary>Marks the member <paramref name="name"/> as changed.</summary>
    public void SetPropertyChange(string name)
    {
        if (!_changed.Contains(name)) _changed.Add(name);
    }

    /// <summary>Stores <paramref name="value"/> in <paramref name="field"/> and marks the member when it differs.</summary>
    protected bool Set<T>(ref T field, T value, [CallerMemberName] string name = "")
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return false;
        field = value;
        SetPropertyChange(name);
        return true;
    }

    /// <summary>True when a member was marked since the last commit.</summary>
    public bool IsChanged => _changed.Count > 0;

    public bool IsPropertyChanged(string name) => _changed.Contains(name);

    /// <summary>The marked members, in the order they were first marked.</summary>
    public IReadOnlyList<string> ChangedProperties => _changed;

    /// <summary>Marks every bindable member (public fields and readable properties) as changed.</summary>
    public void SetAllChanged()
    {
        foreach (var m in PropsMembers.Of(GetType())) SetPropertyChange(m.Name);
    }

    /// <summary>Clears the marks (after a commit).</summary>
    public void ClearChanges() => _changed.Clear();
}

/// <summary>An empty props record for windows without data.</summary>
public sealed class EmptyProps : PropsBase
{
}
