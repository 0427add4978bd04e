using System.Numerics;
using Qorv.Engine;

/// <summary>
/// A collapsible tree list of a course's catalogue: <see cref="SetData"/> rebuilds one row per
/// tree node (the root too), each row a clone of <see cref="itemPanel"/>, nested under its
/// parent's row. Every row starts open, so the whole tree is shown expanded.
/// </summary>
public class PullDownList : Component
{
    /// <summary>The row template (kept hidden below the list).</summary>
    public ItemPanelBase? itemPanel;

    [NotSerialized] public PullDownData? pullDownData;

    /// <summary>When true, child rows are not indented.</summary>
    public bool sameLevel;

    /// <summary>Whether rows start open; every row is opened as it is built whatever it says.</summary>
    public bool isDefaultOpen = true;

    public void SetData(PullDownData? data)
    {
        pullDownData = data;
        DebugUtil.Log("[pullDownList] " + ToJson(data));
        UpdateView();
    }

    private static string ToJson(PullDownData? data)
    {
        try
        {
            return JsonUtils.ToJson(data);
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException or NotSupportedException)
        {
            return "(not written: " + e.Message + ")";
        }
    }

    /// <summary>Removes the rows and builds them again from <see cref="pullDownData"/>, parents before children.</summary>
    public void UpdateView()
    {
        var template = itemPanel?.Node;
        for (int i = Node.ChildCount - 1; i >= 0; i--)
        {
            var child = Node.GetChild(i);
            if (child == template) continue;
            child.SetActive(false);
            child.SetParent(null, false);
            Destroy(child);
        }
        if (template is null)
        {
            DebugUtil.LogError($"[pullDownList] '{Node.GetPath()}' has no row template");
            return;
        }
        if (pullDownData is null) return;

        // Depth first without recursion: a deep catalogue cannot run the stack out.
        var pending = new Stack<PullDownData>();
        pending.Push(pullDownData);
        while (pending.Count > 0)
        {
            var node = pending.Pop();
            var row = BuildRow(template, node);
            if (row is null) continue;
            for (int i = node.childs.Count - 1; i >= 0; i--)
            {
                if (node.childs[i] is not PullDownData child) continue;
                child.parentTranform = row;
                pending.Push(child);
            }
        }
    }

    private ItemPanelBase? BuildRow(Node template, PullDownData node)
    {
        var clone = Instantiate(template, Node);
        clone.SetActive(true);
        var row = clone.GetComponent<ItemPanelBase>();
        if (row is null)
        {
            DestroyImmediate(clone);
            DebugUtil.LogError($"[pullDownList] the row template '{template.GetPath()}' has no {nameof(ItemPanelBase)}");
            return null;
        }
        row.sameLevel = sameLevel;
        if (node.parentTranform is { } parentRow && EngineObject.IsAlive(parentRow)) row.SetItemParent(parentRow);
        else row.SetBaseParent(Node);
        clone.LocalZ = 0;
        clone.LocalScale = Vector3.One;
        row.InitPanelContent(node.uidata);
        // Rows are found by the entry's name ("…/第1章 基础知识/1.2 知识讲义"), the root by the tree's
        // name (the course's) or, without one, "root": never the hidden template's name.
        var name = node.courseCatalog?.name is { Length: > 0 } entry ? entry : node.BaseName is { Length: > 0 } tree ? tree : "root";
        clone.Name = name.Replace('/', '／');
        row.Open();
        return row;
    }
}
