using Qorv.Framework;

namespace Game
{
    /// <summary>Start-up hook: announces that the client's own code has started.</summary>
    public class MainGameStart : StartHook
    {
        public override void OnStart() => DebugUtil.Log("主工程代码启动!", "red");

        public override void OnUpdate() { }

        public override void OnLateUpdate() { }
    }
}
