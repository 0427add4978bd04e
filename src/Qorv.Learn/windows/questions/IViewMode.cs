namespace com.qorv.game
{
    /// <summary>A widget that changes with the display mode (question widgets take a <see cref="ComponentQuestionMode"/>).</summary>
    public interface IViewMode<T>
    {
        void SetViewMode(T mode);
    }
}
