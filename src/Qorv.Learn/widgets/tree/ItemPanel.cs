using com.qorv.game;
using Qorv.Engine;
using Qorv.Engine.Widgets;

/// <summary>
/// A catalogue row: the entry's name and, for a lesson (a leaf), a check toggle. Checking a lesson
/// raises "Select" on the tree-row hub with this row; the course window selects the lesson that
/// is playing through the entry's <see cref="CourseCatalog.DefaultSelect"/>.
/// </summary>
public class ItemPanel : ItemPanelBase
{
    public Toggle? check;
    public Text? text;

    [NotSerialized] public ItemBean? _data;

    protected override void Awake()
    {
        base.Awake();
        check?.onValueChanged.AddListener(checkOnValueChanged);
    }

    protected override void OnDestroy()
    {
        check?.onValueChanged.RemoveListener(checkOnValueChanged);
        // A rebuilt list must not leave the entry pointing at a row that is gone.
        if (_data?.courseCatalog is { } entry) entry.DefaultSelect -= isDefaultSelect;
    }

    public void checkOnValueChanged(bool isCheck)
    {
        if (!isCheck) return;
        NotificationCenter<ItemPanel>.Get().DispatchEvent(EnumEvent.Select, Node, this);
    }

    public override void InitPanelContent(ItemBeanbase? bean)
    {
        if (bean is not ItemBean item)
        {
            // A row without an entry (the root) has nothing to select.
            if (check != null) check.Enabled = false;
            return;
        }
        _data = item;
        if (check != null)
        {
            check.Enabled = item.isLeaf;
            if (!item.isLeaf) check.group = null;
        }
        if (text != null) text.text = item.courseCatalog?.name ?? "";
        if (item.courseCatalog is { } entry) entry.DefaultSelect += isDefaultSelect;
    }

    /// <summary>Marks this row selected without raising its change, and redraws the toggle's style.</summary>
    public void isDefaultSelect()
    {
        DebugUtil.Log("[trace] isDefaultSelect");
        if (check == null) return;
        check.SetIsOnWithoutNotify(true);
        check.Node.GetComponent<ToggleStyle>()?.ToggleOnValueChanged(true);
    }
}
