using Qorv.Engine;
using Qorv.Engine.Widgets;

namespace com.qorv.game
{
    /// <summary>
    /// A titled row of single-choice category chips, rebuilt from its data by cloning the hidden
    /// chip template. After each build one chip is chosen from code (the pending id of
    /// <see cref="SetSelect"/>, else the first) without raising anything; <see cref="OnSelect"/>
    /// reports the student's choices only.
    /// </summary>
    public class ComponentCategory : Component, IData<ComponentCategoryData>
    {
        public Text? categoryTitle;
        public Node? contentTransform;
        public ComponentCategoryItem? categoryItemCloneTarget;

        [NotSerialized] public ComponentCategoryData? componentCategoryData;
        [NotSerialized] public ComponentCategoryItem? firstComponentCategoryItem;
        [NotSerialized] public List<ComponentCategoryItem> componentCategoryItems = new();

        /// <summary>The category id to choose at the next build; kept until the student chooses a chip.</summary>
        [NotSerialized] public int? SetNextSelectID;

        /// <summary>The student chose a chip.</summary>
        public event Action<ComponentCategoryItemData>? OnSelect;

        protected override void Awake() => HideTemplate();

        private void HideTemplate()
        {
            if (categoryItemCloneTarget != null) categoryItemCloneTarget.Node.SetActive(false);
        }

        public void SetData(ComponentCategoryData data)
        {
            componentCategoryData = data;
            UpdateView();
        }

        public void UpdateView()
        {
            HideTemplate();
            firstComponentCategoryItem = null;
            componentCategoryItems.Clear();
            var data = componentCategoryData;
            if (categoryTitle != null) categoryTitle.text = data?.categoryTitleName ?? "";
            if (contentTransform == null || categoryItemCloneTarget == null) return;

            var template = categoryItemCloneTarget.Node;
            foreach (var child in contentTransform.Children.ToList())
                if (child != template) EngineObject.Destroy(child);

            foreach (var itemData in data?.componentCategoryItemDatas ?? new List<ComponentCategoryItemData>())
            {
                var item = EngineObject.Instantiate(categoryItemCloneTarget, contentTransform);
                // Chips are found by the category's name ("…/Content/视频"), not by a name all clones share.
                item.Node.Name = ChipName(itemData);
                firstComponentCategoryItem ??= item;
                item.OnSelect += ItemSelected;
                item.SetData(itemData);
                item.Node.SetActive(true);
                componentCategoryItems.Add(item);
            }

            if (SetNextSelectID is int id)
            {
                DebugUtil.Log("[trace] " + Node.GetPath() + ".UpdateView.if(SetNextSelectID != null)");
                // An id the row does not hold falls back to the first chip ("全部" by convention), so
                // the row always shows the choice its list is filtered by.
                var wanted = componentCategoryItems.FirstOrDefault(i => i.Data?.data?.id == id) ?? firstComponentCategoryItem;
                wanted?.Select();
            }
            else
            {
                firstComponentCategoryItem?.Select();
            }
        }

        private string ChipName(ComponentCategoryItemData data)
        {
            var name = (data.data?.name ?? "").Replace('/', '／').Trim();
            if (name.Length == 0 || componentCategoryItems.Any(i => i.Node.Name == name)) name = $"{categoryItemCloneTarget!.Node.Name}{componentCategoryItems.Count}";
            return name;
        }

        /// <summary>Chooses the chip of <paramref name="id"/> at the next build.</summary>
        public void SetSelect(int? id)
        {
            DebugUtil.Log("[trace] " + Node.GetPath() + ".UpdateView.SetSelect(int? id)");
            SetNextSelectID = id;
        }

        /// <summary>Chooses the first chip of the current build from code.</summary>
        public void Select() => firstComponentCategoryItem?.Select();

        public void DefaultItemSelect() => Select();

        private void ItemSelected(ComponentCategoryItemData data)
        {
            SetNextSelectID = null;
            OnSelect?.Invoke(data);
        }
    }
}
