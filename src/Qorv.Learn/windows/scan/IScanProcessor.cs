namespace com.qorv.game
{
    /// <summary>Receives every decoded scan text.</summary>
    public interface IScanProcessor : IName
    {
        void ProcessScanContent(string content);
    }
}
