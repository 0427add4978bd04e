namespace com.qorv.game
{
    /// <summary>The input of a <see cref="ComponentCategoryMultiple"/>: the first-level rows and, once chosen, the second-level row.</summary>
    public class ComponentCategoryMultiData : ObservableDataObject<ComponentCategoryMultiData>
    {
        public List<ComponentCategoryData> componentCategoryDatas = new();

        /// <summary>The sub-categories of the first-level choice; null until the student chooses one.</summary>
        public ComponentCategoryData? secondCategory;

        public ComponentCategoryMultiData() => data = this;

        public ComponentCategoryMultiData(params ComponentCategoryData[] rows) : this() => componentCategoryDatas.AddRange(rows);
    }
}
