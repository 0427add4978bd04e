namespace com.qorv.game
{
    /// <summary>A widget that can be marked as the correct choice.</summary>
    public interface IRight
    {
        void SetRight();
    }
}
