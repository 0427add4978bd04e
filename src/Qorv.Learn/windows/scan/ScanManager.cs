namespace com.qorv.game
{
    /// <summary>Something with a name.</summary>
    public interface IName
    {
        string GetName();
    }

    /// <summary>Receives every decoded scan text.</summary>
    public interface IScanProcessor : IName
    {
        void ProcessScanContent(string content);
    }

    /// <summary>Hands decoded scan texts to the registered processors.</summary>
    public interface IScanManager
    {
        void ProcessScan(string content);

        void Register(IScanProcessor processor);

        void Unregister(IScanProcessor processor);
    }

    /// <summary>The processors keyed by name; the first processor of a name stays.</summary>
    public class ScanManager : IScanManager
    {
        public Dictionary<string, IScanProcessor> processors = new();

        public void ProcessScan(string content)
        {
            foreach (var processor in processors.Values.ToList())
                processor.ProcessScanContent(content);
        }

        public void Register(IScanProcessor processor) => processors.TryAdd(processor.GetName(), processor);

        public void Unregister(IScanProcessor processor) => processors.Remove(processor.GetName());
    }
}
