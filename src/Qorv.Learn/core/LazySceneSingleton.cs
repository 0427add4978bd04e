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
                if (s_instance is null || s_instance.IsDestroyed)
                {
                    var scene = EngineRuntime.RequireCurrent().Scene;
                    var node = scene.CreateRoot(typeof(T).Name);
                    s_instance = node.AddComponent<T>();
                }
                return s_instance;
            }
        }

        /// <summary>True when an instance exists and is alive.</summary>
        public static bool HasInstance => s_instance is not null && !s_instance.IsDestroyed;
    }
}
