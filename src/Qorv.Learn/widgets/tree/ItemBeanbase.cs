/// <summary>Marks the data of a tree row.</summary>
public interface ItemBeanbase
{
}
