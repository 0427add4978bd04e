using Qorv.Engine;

namespace Qorv.Framework.Tests.Windows;

/// <summary>Small stand-in controls: the binder finds events by member name, whatever the widget type.</summary>
public sealed class TapControl : Component
{
    [NotSerialized] public UiEvent onClick = new();
}

public sealed class SwitchControl : Component
{
    [NotSerialized] public UiEvent<bool> onValueChanged = new();
}

public sealed class Label : Component
{
    public string text = "";
    public int sets;
}

/// <summary>An adaptor for <see cref="Label"/>: "text" takes strings only.</summary>
public sealed class LabelAdaptor : BindAdaptor<Label>
{
    public LabelAdaptor()
    {
        Register("text", (l, v) =>
        {
            if (v is string s) { l.text = s; l.sets++; }
        });
    }
}

/// <summary>Builds template trees from a table of "path" → node list, instead of files.</summary>
public static class FakeTemplates
{
    public static readonly Dictionary<string, Func<Node>> Table = new();
    public static readonly Dictionary<string, int> Loads = new();

    public static Node Load(string path, Node? parent)
    {
        if (!Table.TryGetValue(path, out var make)) throw new FileNotFoundException($"resource \"{path}\" not found");
        Loads[path] = Loads.GetValueOrDefault(path) + 1;
        var root = make();
        root.SetParent(parent, false);
        return root;
    }

    /// <summary>A tree from paths: "Canvas/OK:TapControl" adds nodes Canvas and OK and a TapControl on OK.</summary>
    public static Node Build(string name, params string[] paths)
    {
        var root = new Node(name);
        foreach (var entry in paths)
        {
            var parts = entry.Split(':');
            var node = root;
            foreach (var seg in parts[0].Split('/', StringSplitOptions.RemoveEmptyEntries))
                node = node.Find(seg) ?? new Node(seg, node);
            foreach (var comp in parts.Skip(1))
                node.AddComponent(typeof(FakeTemplates).Assembly.GetTypes().Single(t => t.Name == comp));
        }
        return root;
    }
}
