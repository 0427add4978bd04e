/*
 * Keeps a separate lock and instance for each T, because static fields belong to the closed
 * generic type.
 */
namespace com.qorv.game
{
    /// <summary>A lazily created process-wide <typeparamref name="T"/> (double-checked creation).</summary>
    public class Singleton<T> where T : class, new()
    {
        private static readonly object s_lock = new();
        private static volatile T? s_instance;

        public static T getInstance()
        {
            if (s_instance is null)
            {
                lock (s_lock)
                {
                    // A thread that waited for the lock finds the field already set and builds
                    // nothing.
                    s_instance ??= new T();
                }
            }
            return s_instance;
        }
    }
}
