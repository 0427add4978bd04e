namespace com.qorv.game
{
    /// <summary>Hands decoded scan texts to the registered processors.</summary>
    public interface IScanManager
    {
        void ProcessScan(string content);

        void Register(IScanProcessor processor);

        void Unregister(IScanProcessor processor);
    }
}
