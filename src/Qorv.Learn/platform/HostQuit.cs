using Qorv.Engine;

namespace com.qorv.game
{
    /// <summary>Asks the engine's host to end its frame loop: the desktop window closes, the headless host stops.</summary>
    public sealed class HostQuit : IAppQuit
    {
        public void Quit()
        {
            var runtime = EngineRuntime.Current ?? throw new InvalidOperationException("no engine runtime on this thread to quit");
            runtime.Host.RequestQuit();
        }
    }
}
