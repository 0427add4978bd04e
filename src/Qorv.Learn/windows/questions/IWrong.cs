namespace com.qorv.game
{
    /// <summary>A widget that can be marked as a wrong choice of the student.</summary>
    public interface IWrong
    {
        void SetWrong();
    }
}
