using Qorv.Engine;

namespace com.qorv.game
{
    /// <summary>
    /// A stack of category rows: the first-level rows of its data and, once the student chooses a
    /// first-level category, a second row of its sub-categories (led by "全部"), fetched from the
    /// backend. <see cref="OnSelectSecondCategory"/> always carries the most specific real category
    /// chosen, or the first-level chip when the second row's "全部" is chosen.
    /// </summary>
    public class ComponentCategoryMultiple : Component, IData<ComponentCategoryMultiData>
    {
        /// <summary>The title of the second-level row.</summary>
        public const string SecondRowTitle = "分类:";

        public Node? contentTransform;
        public ComponentCategory? categoryItemCloneTarget;

        [NotSerialized] public ComponentCategoryMultiData? ComponentCategoryMultiData;
        [NotSerialized] public ComponentCategory? firstComponentCategoryItem;
        [NotSerialized] public ComponentCategory? secondCategory;
        [NotSerialized] public ComponentCategoryItemData? currentfirstCategory;

        /// <summary>The student chose a category at either level.</summary>
        public event Action<ComponentCategoryItemData>? OnSelectSecondCategory;

        // Each first-level choice gets a number; a reply to an older choice is dropped.
        private int _choice;

        protected override void Awake()
        {
            if (categoryItemCloneTarget != null) categoryItemCloneTarget.Node.SetActive(false);
        }

        public void SetData(ComponentCategoryMultiData data)
        {
            ComponentCategoryMultiData = data;
            UpdateView();
        }

        public void UpdateView()
        {
            if (contentTransform == null || categoryItemCloneTarget == null) return;
            categoryItemCloneTarget.Node.SetActive(false);
            var template = categoryItemCloneTarget.Node;
            foreach (var child in contentTransform.Children.ToList())
                if (child != template) EngineObject.Destroy(child);
            secondCategory = null;
            firstComponentCategoryItem = null;
            currentfirstCategory = null;
            _choice++;

            var rows = 0;
            foreach (var rowData in ComponentCategoryMultiData?.componentCategoryDatas ?? new List<ComponentCategoryData>())
            {
                var row = NewRow(rows++ == 0 ? "firstCategory" : "firstCategory" + rows);
                firstComponentCategoryItem ??= row;
                row.OnSelect += FirstLevelSelected;
                row.SetData(rowData);
                row.Node.SetActive(true);
            }
            firstComponentCategoryItem?.Select();
            UpdateSecondCategory();
        }

        /// <summary>Back to the first level's "全部" without the second row, raising nothing.</summary>
        public void ShowAll()
        {
            if (ComponentCategoryMultiData == null) return;
            ComponentCategoryMultiData.secondCategory = null;
            UpdateView();
        }

        /// <summary>Builds (or rebuilds) the second-level row from the data's <c>secondCategory</c>.</summary>
        public void UpdateSecondCategory()
        {
            var second = ComponentCategoryMultiData?.secondCategory;
            if (second == null || contentTransform == null || categoryItemCloneTarget == null) return;
            if (secondCategory == null || secondCategory.IsDestroyed || secondCategory.Node.IsDestroyPending)
            {
                secondCategory = NewRow("secondCategory");
                secondCategory.Node.SetAsLastSibling();
                secondCategory.OnSelect += SecondLevelSelected;
            }
            secondCategory.SetData(second);
            secondCategory.Node.SetActive(true);
        }

        // Rows are named for scripts: "firstCategory" (then "firstCategory2", ...) and "secondCategory".
        private ComponentCategory NewRow(string name)
        {
            var row = EngineObject.Instantiate(categoryItemCloneTarget!, contentTransform);
            row.Node.Name = name;
            return row;
        }

        private async void FirstLevelSelected(ComponentCategoryItemData chosen)
        {
            var choice = ++_choice;
            currentfirstCategory = chosen;
            if (secondCategory != null && chosen.data.id == ComponentCategoryData.AllId)
            {
                secondCategory.Node.SetActive(false);
            }
            else
            {
                List<Category>? children;
                try
                {
                    var home = ControllerManagerManager.Instance.GetController<HomeManagerManager>(ControllerManagerEnum.Home)
                        ?? throw new InvalidOperationException("the home controller is not created");
                    children = await home.getCategoryList(chosen.data.id, 1);
                }
                catch (Exception e)
                {
                    // The stack keeps its previous second row and the listener hears nothing.
                    DebugUtil.LogWarning($"sub-categories of {chosen.data.id} did not arrive: {e.Message}");
                    return;
                }
                if (choice != _choice || IsDestroyed) return;
                if (ComponentCategoryMultiData != null)
                    ComponentCategoryMultiData.secondCategory = new ComponentCategoryData(ComponentCategoryData.WithAll(children), SecondRowTitle);
                UpdateSecondCategory();
            }
            OnSelectSecondCategory?.Invoke(chosen);
        }

        private void SecondLevelSelected(ComponentCategoryItemData chosen)
        {
            if (chosen.data.id == ComponentCategoryData.AllId)
            {
                if (currentfirstCategory != null) OnSelectSecondCategory?.Invoke(currentfirstCategory);
            }
            else
            {
                OnSelectSecondCategory?.Invoke(chosen);
            }
        }
    }
}
