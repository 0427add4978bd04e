/*
 * Drives pointer gestures through a headless scene to check how inventory pieces move between
 * slots. The constructor loads the grid template, and the helpers find slots by path and pieces by
 * node name. A test drags with the scene's driver, then reads the outcome from the piece's parent
 * node and from the slot's _data or its OnItem event. xUnit makes a new instance for each test
 * case, so a drag in one case cannot change where pieces start in another.
 */
using System.Numerics;
using Qorv.Engine;

namespace Qorv.Learn.Tests.Widgets;

public sealed class InventoryDragTests : IDisposable
{
    private const string Grid = "Canvas/InventoryGrid";
    private readonly WidgetScene _scene = new();
    private readonly Node _grid;

    public InventoryDragTests() => _grid = _scene.Load("Windows/Widgets/InventoryGrid");

    public void Dispose() => _scene.Dispose();

    private ComponentInventoryItemSlot Slot(int n) => _grid.Find($"Slot{n}")!.GetComponent<ComponentInventoryItemSlot>()!;

    /// <summary>
    /// Searches the whole grid rather than one slot, so a piece is found wherever it sits; Single
    /// throws unless exactly one piece has the name.
    /// </summary>
    private ComponentInventoryItem Piece(string name) =>
        _grid.GetComponentsInChildren<ComponentInventoryItem>().Single(p => p.Node.Name == name);

    private static Vector2 Centre(Node n) => n.WorldRect.Center;

    [Fact]
    public void A_dragged_piece_follows_the_pointer_above_the_grid_and_lands_in_the_slot_it_is_dropped_on()
    {
        var a = Piece("PieceA");
        int raised = 0;
        Slot(3).OnItem.AddListener(() => raised++);
        var from = Centre(a.Node);
        var to = Centre(Slot(3).Node);

        _scene.Driver.PointerDown(Grid + "/Slot1/PieceA");
        var midway = Vector2.Lerp(from, to, 0.5f);
        _scene.Driver.MoveTo(from + new Vector2(30, 0));
        // The pointer is still down here, so the checks below read the state in the middle of the
        // drag.
        _scene.Driver.MoveTo(midway);
        Assert.True(a.isDragging);
        Assert.Same(_grid, a.Node.Parent); // lifted onto the grid, drawn above the slots
        Assert.Equal(_grid.ChildCount - 1, a.Node.GetSiblingIndex());
        Assert.True(Vector2.Distance(midway, new Vector2(a.Node.Position.X, a.Node.Position.Y)) < 0.5f);
        Assert.Equal(new Vector2(160, 112), a.Node.RectSize);

        _scene.Driver.MoveTo(to);
        _scene.Driver.PointerUp();

        Assert.False(a.isDragging);
        Assert.Same(Slot(3).Node, a.Node.Parent);
        Assert.Same(a, Slot(3)._data);
        Assert.Equal(1, raised);
        Assert.True(Vector2.Distance(Centre(Slot(3).Node), Centre(a.Node)) < 0.5f);
        Assert.True(a.itemCanvasGroup!.BlocksRaycasts);
        Assert.Equal("InventorySlot", a.objectTag);
    }

    [Theory]
    [InlineData("empty space", 0f, -600f)]
    [InlineData("the grid between slots", 0f, 100f)]
    public void A_piece_dropped_elsewhere_goes_back_to_its_slot(string where, float dx, float dy)
    {
        var a = Piece("PieceA");
        int raised = 0;
        Slot(1).OnItem.AddListener(() => raised++);
        var start = Centre(a.Node);
        // Beside the slots: on the grid's own background, or below the grid on nothing at all.
        var target = Centre(_grid) + new Vector2(dx, dy);
        _scene.Driver.DragPoints(start, target);

        Assert.Same(Slot(1).Node, a.Node.Parent);
        Assert.True(Vector2.Distance(start, Centre(a.Node)) < 0.5f, where);
        // Going back to its own slot raises OnItem as well, once, so a listener also hears a drag
        // that changed nothing.
        Assert.Equal(1, raised);
        Assert.True(a.itemCanvasGroup!.BlocksRaycasts);
    }

    [Fact]
    public void A_piece_dropped_on_another_piece_changes_places_with_it()
    {
        var (a, b) = (Piece("PieceA"), Piece("PieceB"));
        _scene.Driver.Drag(Grid + "/Slot1/PieceA", Grid + "/Slot2/PieceB");

        Assert.Same(Slot(2).Node, a.Node.Parent);
        Assert.Same(Slot(1).Node, b.Node.Parent);
        Assert.Same(a, Slot(2)._data);
        Assert.Same(b, Slot(1)._data);

        // Moving A on to the free slot leaves its old slot empty.
        _scene.Driver.Drag(Grid + "/Slot2/PieceA", Grid + "/Slot3");
        Assert.Null(Slot(2)._data);
        Assert.Same(a, Slot(3)._data);
    }
}
