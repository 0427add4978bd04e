using Qorv.Engine;
using Qorv.Framework;

namespace com.qorv.game
{
    /// <summary>A reduced launcher: the same launch without a completion callback or frame-rate setting.</summary>
    public class LaunchComponent : Component
    {
        protected override void Start()
        {
            FrameworkLauncher.Launch(Node.Scene!, ClientTypes.All(), GameLogicBindingHook.Bind, WindowPreconfig.ConfigName, null);
        }
    }
}
