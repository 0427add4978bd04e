namespace com.qorv.game
{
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
