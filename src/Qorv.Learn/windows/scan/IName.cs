namespace com.qorv.game
{
    /// <summary>Something with a name.</summary>
    public interface IName
    {
        string GetName();
    }
}
