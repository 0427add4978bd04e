using Qorv.Engine;
using Qorv.Engine.EventSystems;
using Qorv.Engine.Layout;
using Qorv.Engine.Rendering;

/// <summary>
/// A piece that can be dragged from its slot onto another slot (it moves there), onto another
/// piece (the two change places) or anywhere else (it goes back). While dragged it lies on top of
/// the node tagged "SlotGrid" and follows the pointer, letting hits through so the node under it
/// can be found.
/// </summary>
public class ComponentInventoryItem : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerEnterHandler
{
    /// <summary>Tag of the node pieces are lifted onto while dragged.</summary>
    public const string SlotGridTag = "SlotGrid";

    [NotSerialized] public Node? originalSlot;
    [NotSerialized] public Node? parent;
    [NotSerialized] public Node? item;
    [NotSerialized] public float x_item;
    [NotSerialized] public float y_item;
    [NotSerialized] public bool isDragging;
    [NotSerialized] public CanvasGroup? itemCanvasGroup;
    [NotSerialized] public string? objectTag;

    /// <summary>The slot this piece was last put into.</summary>
    [NotSerialized] public ComponentInventoryItemSlot? CurrentSlot { get; internal set; }

    protected override void Start()
    {
        itemCanvasGroup = Node.GetComponent<CanvasGroup>();
        item = Node;
        x_item = Node.RectSize.X;
        y_item = Node.RectSize.Y;
        parent = FindSlotGrid();
        CurrentSlot ??= Node.Parent?.GetComponent<ComponentInventoryItemSlot>();
    }

    // The grid around the piece, else the first one in the scene.
    private Node? FindSlotGrid()
    {
        for (var n = Node.Parent; n is not null; n = n.Parent)
            if (n.CompareTag(SlotGridTag)) return n;
        var scene = Node.Scene;
        if (scene is null) return null;
        var stack = new Stack<Node>();
        foreach (var root in scene.Roots) stack.Push(root);
        while (stack.Count > 0)
        {
            var n = stack.Pop();
            if (n.CompareTag(SlotGridTag)) return n;
            foreach (var child in n.Children) stack.Push(child);
        }
        return null;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        originalSlot = Node.Parent;
        isDragging = true;
        SetBlocksRaycasts(true);
        DebugUtil.Log(string.Format("item {0}  item.transform {1}:parent {2} parent.transform {3} ", this, Node, parent, parent));
        if (parent is null) return;
        Node.SetParent(parent, true);
        Node.GetOrAddComponent<LayoutElement>().IgnoreLayout = true;
        Node.SetAsLastSibling();
        Node.SetSizeWithCurrentAnchors(RectAxis.Horizontal, x_item);
        Node.SetSizeWithCurrentAnchors(RectAxis.Vertical, y_item);
    }

    public void OnDrag(PointerEventData eventData)
    {
        SetBlocksRaycasts(false);
        if (eventData.TryGetWorldPosition(Node, out var world)) Node.Position = world;
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        Drop(eventData);
        SetBlocksRaycasts(true);
        isDragging = false;
    }

    public void OnPointerEnter(PointerEventData eventData) => Drop(eventData);

    private void Drop(PointerEventData eventData)
    {
        var hit = eventData.PointerCurrentRaycast;
        if (hit.Depth == 0 && isDragging)
        {
            ReturnTo(this, originalSlot);
            return;
        }
        objectTag = hit.Node?.Tag;
        DebugUtil.Log("Raycast = " + objectTag);
        if (objectTag is null || !isDragging) return;
        if (objectTag == Tags.InventorySlot && hit.Node!.GetComponent<ComponentInventoryItemSlot>() is { } slot)
        {
            slot.SetItem(this);
        }
        else if (objectTag == Tags.InventoryItem && hit.Node!.GetComponent<ComponentInventoryItem>() is { } other && other != this)
        {
            var otherSlot = other.Node.Parent?.GetComponent<ComponentInventoryItemSlot>();
            if (otherSlot is null)
            {
                ReturnTo(this, originalSlot);
                return;
            }
            otherSlot.SetItem(this);
            ReturnTo(other, originalSlot);
        }
        else
        {
            ReturnTo(this, originalSlot);
        }
    }

    // Puts a piece back into a slot node (into the slot's keeping when the node is a slot).
    private static void ReturnTo(ComponentInventoryItem piece, Node? slotNode)
    {
        if (slotNode is null) return;
        if (slotNode.GetComponent<ComponentInventoryItemSlot>() is { } slot) slot.SetItem(piece);
        else piece.SetParent(slotNode);
        piece.SetBlocksRaycasts(true);
    }

    /// <summary>Moves the piece into <paramref name="currentSlot"/>, at the slot's centre.</summary>
    public void SetParent(Node currentSlot)
    {
        Node.SetParent(currentSlot, false);
        Node.AnchoredPosition = currentSlot.AnchoredPosition;
        Node.LocalPosition = System.Numerics.Vector3.Zero;
    }

    private void SetBlocksRaycasts(bool blocks)
    {
        itemCanvasGroup ??= Node.GetComponent<CanvasGroup>();
        if (itemCanvasGroup != null) itemCanvasGroup.BlocksRaycasts = blocks;
    }
}
