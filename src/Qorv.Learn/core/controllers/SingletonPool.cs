using Qorv.Engine;

namespace com.qorv.game
{
    /// <summary>
    /// A lazily created process-wide pool of components <typeparamref name="M"/> (rent and
    /// return). Derived pools say how a new item is made in <see cref="CreateInstance"/>.
    /// </summary>
    public abstract class SingletonPool<T, M> where T : SingletonPool<T, M>, new() where M : Component
    {
        private static readonly object s_lock = new();
        private static volatile T? s_instance;
        private readonly Stack<M> _free = new();

        public static T getInstance()
        {
            if (s_instance is null)
            {
                lock (s_lock)
                {
                    s_instance ??= new T();
                }
            }
            return s_instance;
        }

        /// <summary>Makes a new item for the pool.</summary>
        public abstract M CreateInstance();

        public int FreeCount => _free.Count;

        /// <summary>A free item (its node made active), or a new one.</summary>
        public M Rent()
        {
            while (_free.Count > 0)
            {
                var m = _free.Pop();
                if (m.IsDestroyed) continue;
                m.Node.SetActive(true);
                return m;
            }
            return CreateInstance();
        }

        /// <summary>Gives an item back; its node is deactivated until rented again.</summary>
        public void Return(M item)
        {
            if (item is null || item.IsDestroyed) return;
            item.Node.SetActive(false);
            _free.Push(item);
        }
    }
}
