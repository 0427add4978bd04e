using Qorv.Framework;

namespace com.qorv.game
{
    /// <summary>
    /// The controller registry: one instance of each tagged controller, created at start-up in
    /// collection order and kept for the whole run.
    /// </summary>
    public class ControllerManagerManager : ManagerRegistryBase<ControllerManagerManager, ControlerManagerAttribute>
    {
        public Dictionary<ControllerManagerEnum, IControlerManager> controlers = new();

        public override void Init()
        {
            base.Init();
            foreach (var entry in Registered)
            {
                var id = (ControllerManagerEnum)entry.Tag;
                if (controlers.ContainsKey(id)) continue; // the first class for an id wins
                var controller = (IControlerManager)CreateInstance(entry.Type);
                controlers.Add(id, controller);
                DebugUtil.Log("create ControlerManage:" + entry.Tag, "green");
            }
        }

        public override void Start()
        {
            base.Start();
        }

        /// <summary>The controller registered for <paramref name="id"/> as a <typeparamref name="T"/>, or null.</summary>
        public T? GetController<T>(ControllerManagerEnum id) where T : class
        {
            if (controlers.TryGetValue(id, out var controller))
                return controller as T;
            DebugUtil.LogError("missing ControlerManage: " + id);
            return null;
        }
    }
}
