using Qorv.Engine;
using Qorv.Framework;

namespace Game
{
    /// <summary>
    /// Start-up hook polling the back key (Escape): each press fires <see cref="OnBackEvent"/> once
    /// (holding the key does not repeat it).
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
            if (Input.GetKeyDown(KeyCode.Escape))
                OnBackEvent?.Invoke();
        }
    }
}
