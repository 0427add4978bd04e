namespace com.qorv.game
{
    /// <summary>One category chip: the category it stands for.</summary>
    public class ComponentCategoryItemData
    {
        public Category data = null!;

        /// <summary>Not read by the widgets.</summary>
        public string name = "";

        public ComponentCategoryItemData() { }

        public ComponentCategoryItemData(Category data)
        {
            this.data = data;
            name = data?.name ?? "";
        }
    }
}
