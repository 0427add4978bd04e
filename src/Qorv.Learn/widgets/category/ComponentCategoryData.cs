namespace com.qorv.game
{
    /// <summary>One row of category chips, with its title.</summary>
    public class ComponentCategoryData
    {
        /// <summary>The id of the pseudo-category "全部" that callers put first: no filter.</summary>
        public const int AllId = -1;

        public List<ComponentCategoryItemData> componentCategoryItemDatas = new();

        /// <summary>The source list; kept only by the constructor that takes a title.</summary>
        public List<Category>? categories;

        public string categoryTitleName = "";

        public ComponentCategoryData(List<Category>? list)
        {
            foreach (var c in list ?? new List<Category>())
            {
                if (c is null)
                {
                    DebugUtil.LogWarning("category row: a null category in the list was left out");
                    continue;
                }
                componentCategoryItemDatas.Add(new ComponentCategoryItemData(c));
            }
        }

        public ComponentCategoryData(List<Category>? list, string title) : this(list)
        {
            categories = list;
            categoryTitleName = title ?? "";
        }

        /// <summary>The pseudo-category "全部" (id −1).</summary>
        public static Category All() => new() { id = AllId, name = "全部" };

        /// <summary>A copy of <paramref name="list"/> with "全部" in front.</summary>
        public static List<Category> WithAll(IEnumerable<Category>? list)
        {
            var all = new List<Category> { All() };
            if (list != null) all.AddRange(list.Where(c => c != null));
            return all;
        }
    }
}
