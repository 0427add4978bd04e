/// <summary>The data of one catalogue row: the entry and whether it has no children.</summary>
public class ItemBean : ItemBeanbase
{
    public CourseCatalog courseCatalog;
    public bool isLeaf;

    public ItemBean(CourseCatalog courseCatalog)
    {
        this.courseCatalog = courseCatalog;
    }
}
