/*
 * Checks the order and targets of drag events by dragging boxes with the driver and reading the
 * log their recorders share. Piece follows the pointer and stops blocking hits, which lets the
 * slot beneath it receive the drop. The other tests cover a drop on nothing, the distance at which
 * a press turns into a drag, and a drag that starts on a button but belongs to the list around it.
 */
using System.Numerics;
using Qorv.Engine.EventSystems;
using Qorv.Engine.Rendering;

namespace Qorv.Engine.Tests.Input;

public class DragTests
{
    /// <summary>A piece that lets hits through while it is dragged, so the node under it can be found.</summary>
    sealed class Piece : Recorder
    {
        public override void OnBeginDrag(PointerEventData e)
        {
            // Without this the piece, which stays under the pointer, would be the node hit at
            // release, and the slot would get no drop. The node must carry a CanvasGroup, which
            // Board adds.
            GetComponent<CanvasGroup>()!.BlocksRaycasts = false;
            base.OnBeginDrag(e);
        }

        public override void OnDrag(PointerEventData e)
        {
            // If the pointer has no world position the piece stays where it is, but the drag is
            // still logged.
            if (e.TryGetWorldPosition(Node, out var world)) Node.Position = world;
            base.OnDrag(e);
        }
    }

    /// <summary>
    /// The caller must dispose the returned fixture, which owns the runtime.
    /// </summary>
    static (InputFixture f, Node piece, Node slot, Piece rec) Board()
    {
        var f = new InputFixture();
        var slot = f.Box("slot", 400, 400, 100, 100);
        slot.Tag = "InventorySlot";
        f.Record(slot);
        var piece = f.Box("piece", 50, 50, 80, 80);
        piece.Pivot = new Vector2(0.5f, 0.5f);
        // Box places nodes by their bottom-left corner. With the pivot moved to the centre, (90,
        // 90) keeps the 80-wide piece at (50, 50), and setting its position then centres it on the
        // pointer.
        piece.AnchoredPosition = new Vector2(90, 90);
        piece.AddComponent<CanvasGroup>();
        var rec = piece.AddComponent<Piece>();
        rec.Log = f.Log;
        return (f, piece, slot, rec);
    }

    [Fact]
    public void Dragging_Onto_A_Slot_Runs_Begin_Drag_Drop_End_With_The_Slot_Under_The_Pointer()
    {
        var (f, piece, slot, rec) = Board();
        using var _ = f;
        f.Driver.Drag("Canvas/piece", "Canvas/slot", steps: 4);

        // Hover events are left out so that only the press and drag sequence is compared.
        var own = f.Log.Where(l => !l.StartsWith("enter") && !l.StartsWith("exit")).ToList();
        // Four steps give four drag entries; the slot's drop must come before the piece's end.
        Assert.Equal(new[] { "down:piece", "begin:piece", "drag:piece", "drag:piece", "drag:piece", "drag:piece", "up:piece", "drop:slot", "end:piece" }, own);
        Assert.DoesNotContain("click:piece", f.Log);
        Assert.Equal(slot, rec.EndDragHit.Node);
        Assert.Equal("InventorySlot", rec.EndDragHit.Tag);
        Assert.True(rec.EndDragHit.Depth > 0);
        // The piece followed the pointer.
        Assert.Equal(InputFixture.Center(slot), new Vector2(piece.Position.X, piece.Position.Y));
    }

    [Fact]
    public void A_Drop_On_Empty_Space_Reports_No_Hit()
    {
        var (f, _, _, rec) = Board();
        using var __ = f;
        // The pointer goes from (90, 90) to (590, 890), which is on the screen but beyond the
        // slot, whose far corner is at (500, 500).
        f.Driver.DragBy("Canvas/piece", new Vector2(500, 800));
        Assert.False(rec.EndDragHit.IsValid);
        Assert.Equal(0, rec.EndDragHit.Depth);
    }

    /// <summary>
    /// The rows fit a threshold of 10 pixels times the display scale, with the threshold itself
    /// counting as a drag: 10 starts one at scale 1, while at scale 2 a move of 15 does not and 20
    /// does.
    /// </summary>
    [Theory]
    [InlineData(1f, 9f, false)]
    [InlineData(1f, 10f, true)]
    [InlineData(2f, 15f, false)]
    [InlineData(2f, 20f, true)]
    public void A_Drag_Begins_Only_Past_The_Threshold_Scaled_By_The_Display(float displayScale, float distance, bool drags)
    {
        using var f = new InputFixture(750, 1334, displayScale);
        var a = f.Box("a", 100, 100, 200, 200);
        f.Record(a);
        f.Driver.DragBy("Canvas/a", new Vector2(distance, 0), steps: 1);

        Assert.Equal(drags, f.Log.Contains("begin:a"));
        // Without a drag, the release over the same node is a click.
        Assert.Equal(!drags, f.Log.Contains("click:a"));
    }

    [Fact]
    public void A_Button_Inside_A_Dragged_List_Is_Released_And_Not_Clicked()
    {
        using var f = new InputFixture();
        var list = f.Box("list", 0, 0, 400, 400);
        var listRec = f.Record(list);
        var button = f.Box("button", 50, 50, 100, 100, parent: list);
        // PressRecorder handles no drag events, so the button gets the press while the drag goes
        // to the list, its parent.
        button.AddComponent<PressRecorder>().Log = f.Log;
        f.Driver.DragBy("Canvas/list/button", new Vector2(0, 60), steps: 3);

        Assert.Contains("down:button", f.Log);
        Assert.Contains("up:button", f.Log);
        Assert.DoesNotContain("click:button", f.Log);
        Assert.True(f.Log.IndexOf("begin:list") < f.Log.IndexOf("up:button"));
        Assert.Contains("end:list", f.Log);
    }
}
