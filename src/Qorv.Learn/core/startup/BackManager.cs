using Qorv.Engine;
using Qorv.Framework;

namespace Game
{
    /// <summary>
    /// Start-up hook polling the back key (Escape): while it is held, <see cref="OnBackEvent"/>
    /// fires every frame if anyone subscribed.
    /// </summary>
    public class BackManager : StartHook
    {
        public static BackManager? Instance { get; set; }

        public Action? OnBackEvent;

        public BackManager()
        {
            Instance = this;
        }

        public override void OnStart() => DebugUtil.Log("BackManager启动!", "red");

        public override void OnUpdate()
        {
            if (Input.GetKey(KeyCode.Escape))
                OnBackEvent?.Invoke();
        }
    }
}
