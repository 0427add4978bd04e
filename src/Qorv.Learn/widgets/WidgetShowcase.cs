using InfiniteList;
using Qorv.Engine;

namespace com.qorv.game
{
    /// <summary>
    /// Fills the widget showcase (the client's part of the widget gallery) with sample data: a row
    /// of category chips, a long recycling list and a catalogue tree, and wires the fold-out
    /// group's button. Nothing here talks to the
    /// backend.
    /// </summary>
    public class WidgetShowcase : Component
    {
        public const string TemplatePath = "Windows/Widgets/Showcase";

        /// <summary>
        /// Builds the showcase at the bottom of a top-anchored scroll content (the widget
        /// gallery's page) and makes the content that much taller. Returns the showcase's node.
        /// </summary>
        public static Node AppendBelow(Node content)
        {
            ClientResources.Register();
            var height = content.SizeDelta.Y;
            var showcase = Qorv.Engine.Templates.TemplateLoader.Default.Instantiate(TemplatePath, content);
            showcase.AnchoredPosition = new System.Numerics.Vector2(0, -height);
            content.SizeDelta += new System.Numerics.Vector2(0, showcase.SizeDelta.Y);
            return showcase;
        }

        public ComponentCategory? categoryRow;
        public CategorySelect? categorySelect;
        public InfiniteListScrollRect? list;
        public Node? tree;
        public Qorv.Engine.Widgets.Button? foldButton;
        public FoldingControl? folding;

        protected override void Start()
        {
            categoryRow?.SetData(new ComponentCategoryData(ComponentCategoryData.WithAll(new[]
            {
                new Category { id = 2, name = "视频" },
                new Category { id = 3, name = "案例" },
                new Category { id = 4, name = "文档" },
                new Category { id = 5, name = "图片" },
            }), "类型:"));
            categorySelect?.SetSelect(EnumCategory.Course);
            list?.AddDatas(Enumerable.Range(1, 1000).Select(i =>
                new CoverRowData($"第 {i} 课 安全生产基础知识", $"王老师 · {100 + i} 人在学 · 共 {6 + i % 5} 节")));
            var catalogue = new List<CourseCatalog>
            {
                new() { id = 1, name = "第一章 消防安全" },
                new() { id = 2, name = "1.1 认识灭火器", parentId = 1 },
                new() { id = 3, name = "1.2 火灾逃生", parentId = 1 },
                new() { id = 4, name = "第二章 用电安全" },
                new() { id = 5, name = "2.1 安全电压", parentId = 4 },
                new() { id = 6, name = "2.2 触电急救", parentId = 4 },
                new() { id = 7, name = "第三章 应急管理" },
            };
            tree?.GetComponentInChildren<PullDownList>(includeInactive: true)?.SetData(new PullDownData(catalogue));
            if (foldButton != null && folding != null) foldButton.onClick.AddListener(folding.SwitchState);
        }
    }
}
