/*
 * Pins down what EngineObject.Instantiate copies. Row holds one member for each rule: values,
 * collections and Serializable objects are copied, references into the cloned subtree move to the
 * matching clone, and other references are shared. Members left out of serialization keep what a
 * new Row starts with. The later tests clone inside a runtime and check the parent, the active
 * state and the position.
 */
using System.Numerics;

namespace Qorv.Engine.Tests.Scene;

public enum Mode { Off, On }

/// <summary>
/// The attribute makes a clone get its own Style, with its own Names list; Asset has no such
/// attribute and is shared by reference.
/// </summary>
[Serializable]
public class Style
{
    public Color Tint;
    public int Size;
    public List<string> Names = new();
}

public sealed class Asset
{
    public string Id = "";
}

public sealed class Row : Component
{
    public int Count;
    public string Title = "";
    public Mode Mode;
    public Color Colour;
    /// <summary>
    /// Private, but the attribute has it copied; the unmarked private field below is not.
    /// </summary>
    [SerializeField] int _hidden;
    int _notSerialized;
    /// <summary>
    /// Starts at -1, not 0, so the test can tell a member that was skipped from one that was reset.
    /// </summary>
    [NonSerialized] public int Transient = -1;
    [NotSerialized] public int Skipped { get; set; } = -1;
    public float Ratio { get; set; }
    public int ReadOnly => 7;
    public Node? Label;
    public Row? Peer;
    public Node? Outside;
    public List<Node> Items = new();
    public int[] Numbers = Array.Empty<int>();
    public Style Style = new();
    public Asset? Sprite;
    public UiEvent OnClick = new();
    public Action? Callback;
    /// <summary>
    /// A readonly field is not copied into: the clone keeps the empty list from its own
    /// initializer.
    /// </summary>
    public readonly List<int> Fixed = new();

    public int Hidden { get => _hidden; set => _hidden = value; }
    public void SetPrivate(int v) => _notSerialized = v;
    public int GetPrivate() => _notSerialized;
}

public class CloneTests
{
    [Fact]
    public void Copies_serialized_members_and_remaps_references_inside_the_subtree()
    {
        var outside = new Node("outside");
        var template = new Node("item") { AnchoredPosition = new(3, 4), SizeDelta = new(50, 60), Pivot = new(0, 1), RotationZ = 15, LocalZ = 2, Tag = "Row" };
        var label = new Node("label", template);
        var peerNode = new Node("peer", template);
        var row = template.AddComponent<Row>();
        var peer = peerNode.AddComponent<Row>();
        // Enabled belongs to the component base, so this checks that its state is cloned along
        // with Row's own members.
        peer.Enabled = false;
        var sprite = new Asset { Id = "s" };
        row.Count = 5; row.Title = "t"; row.Mode = Mode.On; row.Colour = Color.Red; row.Hidden = 9;
        row.SetPrivate(11); row.Transient = 12; row.Skipped = 13; row.Ratio = 0.5f;
        row.Label = label; row.Peer = peer; row.Outside = outside;
        // One node inside the subtree and one outside, so the list has to be remapped element by
        // element.
        row.Items = new List<Node> { label, outside };
        row.Numbers = new[] { 1, 2 };
        row.Style = new Style { Tint = Color.Blue, Size = 3, Names = { "a" } };
        row.Sprite = sprite;
        int clicks = 0;
        row.OnClick.AddListener(() => clicks++);
        row.Callback = () => { };
        row.Fixed.Add(1);

        var clone = EngineObject.Instantiate(template);
        var c = clone.GetComponent<Row>()!;

        Assert.NotSame(row, c);
        Assert.Equal((5, "t", Mode.On, Color.Red, 9, 0.5f), (c.Count, c.Title, c.Mode, c.Colour, c.Hidden, c.Ratio));
        // Not 11, 12 and 13: these are the values a new Row starts with.
        Assert.Equal((0, -1, -1), (c.GetPrivate(), c.Transient, c.Skipped));
        Assert.Same(clone.Find("label"), c.Label);
        Assert.Same(clone.Find("peer")!.GetComponent<Row>(), c.Peer);
        Assert.False(c.Peer!.Enabled);
        Assert.Same(outside, c.Outside);
        // The label is replaced by its clone, while the outside node stays the same object.
        Assert.Equal(new[] { clone.Find("label"), outside }, c.Items);
        Assert.NotSame(row.Items, c.Items);
        Assert.Equal(new[] { 1, 2 }, c.Numbers);
        Assert.NotSame(row.Numbers, c.Numbers);
        Assert.NotSame(row.Style, c.Style);
        Assert.Equal((Color.Blue, 3), (c.Style.Tint, c.Style.Size));
        Assert.NotSame(row.Style.Names, c.Style.Names);
        Assert.Equal(new[] { "a" }, c.Style.Names);
        Assert.Same(sprite, c.Sprite);
        Assert.NotSame(row.OnClick, c.OnClick);
        // The clone gets an event of its own, but listeners added in code do not come along.
        Assert.Equal(0, c.OnClick.ListenerCount);
        Assert.Null(c.Callback);
        Assert.Empty(c.Fixed);

        Assert.Equal("item", clone.Name);
        Assert.Equal("Row", clone.Tag);
        Assert.Equal((template.AnchoredPosition, template.SizeDelta, template.Pivot, template.RotationZ, template.LocalZ),
            (clone.AnchoredPosition, clone.SizeDelta, clone.Pivot, clone.RotationZ, clone.LocalZ));
        Assert.Equal(new[] { "label", "peer" }, clone.Children.Select(n => n.Name));
    }

    [Fact]
    public void Cloning_a_component_returns_the_clone_component_under_the_parent_and_keeps_inactive_state()
    {
        using var rt = EngineRuntime.CreateHeadless();
        var list = rt.Scene.CreateRoot("list");
        var template = new Node("tpl", list);
        var row = template.AddComponent<Row>();
        row.Count = 1;
        // Switched off before cloning, as a list template usually is, so each copy has to be
        // activated by the caller.
        template.SetActive(false);

        var copy = EngineObject.Instantiate(row, list);
        Assert.Same(list, copy.Node.Parent);
        Assert.Equal(1, copy.Count);
        Assert.False(copy.Node.ActiveSelf);
        Assert.False(copy.IsActiveAndEnabled);
        copy.Node.SetActive(true);
        Assert.True(copy.IsActiveAndEnabled);
        // Activating the copy leaves the template as it was.
        Assert.False(row.IsActiveAndEnabled);

        var rootCopy = EngineObject.Instantiate(list);
        // Without a parent, the copy of a root becomes a root of the same scene.
        Assert.Contains(rootCopy, rt.Scene.Roots);
        // The template and the copy made above, inactive children included.
        Assert.Equal(2, rootCopy.ChildCount);
    }

    [Fact]
    public void World_position_stays_when_asked()
    {
        using var rt = EngineRuntime.CreateHeadless(400, 400);
        var a = rt.Scene.CreateRoot("a");
        a.AnchoredPosition = new Vector2(-50, 20);
        var item = new Node("item", a) { AnchoredPosition = new(10, 10) };
        var b = rt.Scene.CreateRoot("b");
        // The scale of 2 makes the two modes differ: the same local offset of (10, 10) would
        // measure 20 on screen under this parent.
        b.LocalScale = new Vector3(2, 2, 1);

        var kept = EngineObject.Instantiate(item, b, worldPositionStays: true);
        // The copy's local values have to be worked out anew for b, so the comparison allows for
        // rounding, to three decimals.
        Assert.Equal(item.Position.X, kept.Position.X, 3);
        Assert.Equal(item.Position.Y, kept.Position.Y, 3);
        var local = EngineObject.Instantiate(item, b);
        // Without the flag the local position is copied as it is, and the place on screen follows
        // the new parent.
        Assert.Equal(new Vector2(10, 10), local.AnchoredPosition);
    }
}
