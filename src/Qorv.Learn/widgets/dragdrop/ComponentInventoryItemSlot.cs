using Qorv.Engine;

/// <summary>A place a <see cref="ComponentInventoryItem"/> can be dropped on (its node is tagged "InventorySlot").</summary>
public class ComponentInventoryItemSlot : Component
{
    /// <summary>The piece lying in this slot, or null.</summary>
    [NotSerialized] public ComponentInventoryItem? _data;

    private UiEvent _onItem = new();

    /// <summary>Raised each time a piece is put into this slot.</summary>
    public UiEvent OnItem
    {
        get => _onItem;
        set => _onItem = value ?? new UiEvent();
    }

    /// <summary>Puts <paramref name="piece"/> into this slot; the slot it lay in before holds none.</summary>
    public void SetItem(ComponentInventoryItem piece)
    {
        var previous = piece.CurrentSlot;
        if (previous != null && previous != this && previous._data == piece) previous._data = null;
        piece.SetParent(Node);
        piece.CurrentSlot = this;
        _data = piece;
        _onItem.Invoke();
    }
}
