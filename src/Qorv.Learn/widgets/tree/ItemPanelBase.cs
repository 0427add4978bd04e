using System.Numerics;
using Qorv.Engine;
using Qorv.Engine.Assets;
using Qorv.Engine.Layout;
using Qorv.Engine.Widgets;

/// <summary>
/// One row of a collapsible tree. Child rows are nodes below the row's own node, laid out under
/// its "ContentPanel" by the row's vertical layout group; a row's height is its own part plus the
/// heights of its shown children, kept up to date by growing and shrinking the ancestors when
/// children are shown or hidden. The arrow button at "ContentPanel/ArrowButton" opens and closes
/// the row.
/// </summary>
public class ItemPanelBase : Component
{
    /// <summary>Path of the arrow button below the row.</summary>
    public const string ArrowPath = "ContentPanel/ArrowButton";

    [NotSerialized] public List<ItemPanelBase> childList = new();

    [NotSerialized] public Button? downArrow;

    /// <summary>Arrow picture of an open row.</summary>
    public Sprite? down;

    /// <summary>Arrow picture of a closed row.</summary>
    public Sprite? right;

    [NotSerialized] public bool isOpen;

    /// <summary>The row's size when it woke (its own part, without children).</summary>
    [NotSerialized] public Vector2 startSize;

    /// <summary>When false, child rows are indented by the width of the arrow button.</summary>
    public bool sameLevel;

    protected override void Awake()
    {
        childList = new List<ItemPanelBase>();
        downArrow = Node.Find(ArrowPath)?.GetComponent<Button>();
        downArrow?.onClick.AddListener(OnArrowClicked);
        startSize = Node.RectSize;
        isOpen = false;
    }

    private void OnArrowClicked()
    {
        if (isOpen)
        {
            CloseChild();
            isOpen = false;
        }
        else
        {
            OpenChild();
            isOpen = true;
        }
    }

    /// <summary>Shows what <paramref name="bean"/> holds; the base shows nothing.</summary>
    public virtual void InitPanelContent(ItemBeanbase? bean)
    {
    }

    public void Open()
    {
        OpenChild();
        isOpen = true;
    }

    /// <summary>Shows the child rows and grows the ancestors by their heights.</summary>
    public void OpenChild()
    {
        if (childList.Count == 0) return;
        foreach (var child in childList)
        {
            child.Node.SetActive(true);
            child.AddParentSize((int)child.Node.RectSize.Y);
        }
        ShowArrow(down);
    }

    /// <summary>Hides the child rows and shrinks the ancestors by their heights.</summary>
    public void CloseChild()
    {
        if (childList.Count == 0) return;
        foreach (var child in childList)
        {
            child.Node.SetActive(false);
            child.AddParentSize(-(int)child.Node.RectSize.Y);
        }
        ShowArrow(right);
    }

    /// <summary>Adds a child row; the arrow then shows whether the row is open.</summary>
    public void AddChild(ItemPanelBase row)
    {
        childList.Add(row);
        ShowArrow(isOpen ? down : right);
    }

    /// <summary>Moves this row under <paramref name="parentItemPanelBase"/> as its last child row.</summary>
    public void SetItemParent(ItemPanelBase parentItemPanelBase)
    {
        Node.SetParent(parentItemPanelBase.Node, false);
        parentItemPanelBase.AddChild(this);
        if (!sameLevel && Node.GetComponent<LayoutGroup>() is { } layout)
        {
            int indent = (int)(parentItemPanelBase.downArrow?.Node.RectSize.X ?? 0);
            layout.Padding = new RectOffset(indent, 0, 0, 0);
        }
        if (!parentItemPanelBase.isOpen) Node.SetActive(false);
        else AddParentSize((int)Node.RectSize.Y);
    }

    public void SetBaseParent(Node parent) => Node.SetParent(parent, false);

    /// <summary>Changes the height of every ancestor row by <paramref name="change"/>.</summary>
    public void AddParentSize(int change)
    {
        for (var n = Node.Parent; n is not null; n = n.Parent)
            n.GetComponent<ItemPanelBase>()?.UpdateRectTranSize(change);
    }

    public void UpdateRectTranSize(int change)
    {
        Node.SizeDelta = new Vector2(startSize.X, Node.RectSize.Y + change);
    }

    private void ShowArrow(Sprite? sprite)
    {
        if (sprite is null || downArrow is null) return;
        var image = downArrow.image ?? downArrow.Node.GetComponent<Image>();
        if (image == null) return;
        image.sprite = sprite;
        // The template may keep the arrow hidden until the row has children to open.
        image.Enabled = true;
    }
}
