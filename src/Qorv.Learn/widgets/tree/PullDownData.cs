using System.Text.Json.Serialization;

/// <summary>
/// A node of the catalogue tree: the entry it shows and, while the rows are built, the row of its
/// parent. The root is built from the course's flat catalogue list and shows no entry.
/// </summary>
public class PullDownData : Tree.Node, ItemBeanbase
{
    public string BaseName = "";

    /// <summary>The row of the parent node, filled while the list builds its rows.</summary>
    [JsonIgnore] public ItemPanelBase? parentTranform;

    public ItemBean? uidata;

    public CourseCatalog? courseCatalog;

    [JsonIgnore] public CourseCatalog? CourseCatalog => courseCatalog;

    public PullDownData(ItemBean? uidata)
    {
        this.uidata = uidata;
        courseCatalog = uidata?.courseCatalog;
    }

    public PullDownData(CourseCatalog courseCatalog) : this(new ItemBean(courseCatalog))
    {
    }

    /// <summary>
    /// The root of the tree of <paramref name="catalog"/>: entries without a parent id hang under the
    /// root, the others under their parent, each parent's children in list order. What cannot be
    /// placed is left out and named in the log: a null entry, a second entry with an id already
    /// seen, an entry whose parent id is not in the list, and entries whose parent ids go round in
    /// a cycle (or lead to one of the left-out entries).
    /// </summary>
    public PullDownData(List<CourseCatalog>? catalog)
    {
        if (catalog is null)
        {
            DebugUtil.LogWarning("[pullDownList] the catalogue list is null: the tree is empty");
            return;
        }
        var byId = new Dictionary<int, PullDownData>();
        var order = new List<PullDownData>(catalog.Count);
        for (int i = 0; i < catalog.Count; i++)
        {
            var entry = catalog[i];
            if (entry is null)
            {
                DebugUtil.LogWarning($"[pullDownList] catalogue entry #{i} is null: left out");
                continue;
            }
            var node = new PullDownData(entry);
            if (!byId.TryAdd(entry.id, node))
            {
                DebugUtil.LogWarning($"[pullDownList] catalogue entry #{i} {Describe(entry)} repeats an id already in the list: left out");
                continue;
            }
            order.Add(node);
        }

        var missingParent = new List<PullDownData>();
        foreach (var node in order)
        {
            var parentId = node.courseCatalog!.parentId;
            if (parentId is null) AddChild(node);
            else if (byId.TryGetValue(parentId.Value, out var parentNode)) parentNode.AddChild(node);
            else missingParent.Add(node);
        }

        foreach (var node in order) node.uidata!.isLeaf = node.isLeaf;

        foreach (var node in missingParent)
            DebugUtil.LogWarning($"[pullDownList] catalogue entry {Describe(node.courseCatalog!)} left out: its parent id {node.courseCatalog!.parentId} is not in the list");
        if (missingParent.Count + CountBelow(this) < order.Count) ReportUnreachable(order, byId);
    }

    private static int CountBelow(Tree.Node root)
    {
        int count = 0;
        var stack = new Stack<Tree.Node>();
        stack.Push(root);
        while (stack.Count > 0)
        {
            foreach (var child in stack.Pop().childs)
            {
                count++;
                stack.Push(child);
            }
        }
        return count;
    }

    // Entries whose parent exists but which still cannot be reached from the root: their chain of
    // parent ids runs in a circle, or ends at an entry left out for a missing parent.
    private void ReportUnreachable(List<PullDownData> order, Dictionary<int, PullDownData> byId)
    {
        var reachable = new HashSet<Tree.Node>(ReferenceEqualityComparer.Instance);
        var stack = new Stack<Tree.Node>();
        stack.Push(this);
        while (stack.Count > 0)
            foreach (var child in stack.Pop().childs)
                if (reachable.Add(child)) stack.Push(child);

        foreach (var node in order)
        {
            var entry = node.courseCatalog!;
            if (reachable.Contains(node) || entry.parentId is not int parentId || !byId.ContainsKey(parentId)) continue;
            var seen = new HashSet<int> { entry.id };
            int? up = parentId;
            string reason = "its parent ids run in a cycle";
            while (up is int id && byId.TryGetValue(id, out var ancestor))
            {
                if (!seen.Add(id)) break;
                up = ancestor.courseCatalog!.parentId;
                if (up is int next && !byId.ContainsKey(next))
                {
                    reason = $"its ancestor {Describe(ancestor.courseCatalog)} has a parent id {next} that is not in the list";
                    break;
                }
            }
            DebugUtil.LogWarning($"[pullDownList] catalogue entry {Describe(entry)} left out: {reason}");
        }
    }

    private static string Describe(CourseCatalog entry) => $"id={entry.id} \"{entry.name}\" (parentId={entry.parentId?.ToString() ?? "none"})";
}
