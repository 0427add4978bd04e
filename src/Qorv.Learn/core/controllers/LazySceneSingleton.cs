using Qorv.Engine;

namespace com.qorv.game
{
    /// <summary>
    /// A component that exists once: <see cref="Instance"/> creates a new node carrying a
    /// <typeparamref name="T"/> when none exists or the stored one was destroyed. Main thread only.
    /// </summary>
    public abstract class LazySceneSingleton<T> : Component where T : Component, new()
    {
        private static T? s_instance;

        public static T Instance
        {
            get
            {
                var scene = EngineRuntime.RequireCurrent().Scene;
                // A component of another (ended) runtime's scene does not count.
                if (s_instance is null || s_instance.IsDestroyed || s_instance.Node.Scene != scene)
                {
                    var node = scene.CreateRoot(typeof(T).Name);
                    s_instance = node.AddComponent<T>();
                }
                return s_instance;
            }
        }

        /// <summary>True when an instance exists and is alive.</summary>
        public static bool HasInstance =>
            s_instance is not null && !s_instance.IsDestroyed && s_instance.Node.Scene == EngineRuntime.Current?.Scene;
    }
}
