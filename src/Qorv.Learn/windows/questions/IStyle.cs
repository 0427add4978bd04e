namespace com.qorv.game
{
    /// <summary>A widget that takes a style record (its colours and pictures).</summary>
    public interface IStyle<T>
    {
        void SetStyle(T style);
    }
}
