using System.Collections;

namespace com.qorv.game
{
    /// <summary>
    /// Pictures held in memory by address, under a byte budget: when an addition takes the cache
    /// over its budget, the pictures used longest ago go first, except those <see cref="IsShown"/>
    /// says are on screen (then the cache stays over its budget until they are not). Looking a
    /// picture up counts as a use. An entry whose value is null (a download under way or failed)
    /// costs nothing. Main thread only.
    /// </summary>
    public sealed class PictureMemoryCache<T> : IEnumerable<KeyValuePair<string, T>>
    {
        private sealed record Entry(string Key, T Value, long Bytes);

        private readonly Dictionary<string, LinkedListNode<Entry>> _byKey = new(StringComparer.Ordinal);
        // Least recently used first.
        private readonly LinkedList<Entry> _order = new();
        private readonly Func<T, long> _sizeOf;
        private long _budget = long.MaxValue;

        public PictureMemoryCache(Func<T, long> sizeOf) => _sizeOf = sizeOf;

        /// <summary>The most the pictures may take, in bytes (<see cref="long.MaxValue"/>: no limit).</summary>
        public long BudgetBytes
        {
            get => _budget;
            set
            {
                _budget = Math.Max(0, value);
                Trim();
            }
        }

        /// <summary>
        /// The pictures on screen now, asked for when some must go; null treats none as shown. Called
        /// once per trim, so it may walk the scene.
        /// </summary>
        public Func<IReadOnlySet<T>>? IsShown { get; set; }

        /// <summary>Raised for each picture let go to keep the budget (not for <see cref="Remove"/> or <see cref="Clear"/>).</summary>
        public event Action<string, T>? Evicted;

        /// <summary>What the pictures held take, in bytes.</summary>
        public long Bytes { get; private set; }

        public int Count => _byKey.Count;

        public IEnumerable<string> Keys => _order.Select(e => e.Key);

        public bool ContainsKey(string key) => _byKey.ContainsKey(key);

        /// <summary>The picture kept for <paramref name="key"/>, counted as used now.</summary>
        public bool TryGetValue(string key, out T value)
        {
            if (!_byKey.TryGetValue(key, out var node))
            {
                value = default!;
                return false;
            }
            Touch(node);
            value = node.Value.Value;
            return true;
        }

        public T? GetValueOrDefault(string key) => TryGetValue(key, out var value) ? value : default;

        /// <summary>Gets a kept picture (used now; a missing key throws) or keeps one, replacing what the key held.</summary>
        public T this[string key]
        {
            get => TryGetValue(key, out var value) ? value : throw new KeyNotFoundException(key);
            set => Put(key, value);
        }

        /// <summary>Keeps <paramref name="value"/> unless the key holds something already.</summary>
        public bool TryAdd(string key, T value)
        {
            if (_byKey.ContainsKey(key)) return false;
            Put(key, value);
            return true;
        }

        public bool Remove(string key)
        {
            if (!_byKey.Remove(key, out var node)) return false;
            _order.Remove(node);
            Bytes -= node.Value.Bytes;
            return true;
        }

        public void Clear()
        {
            _byKey.Clear();
            _order.Clear();
            Bytes = 0;
        }

        /// <summary>Lets pictures go, longest unused first and never one on screen, until the budget holds.</summary>
        public void Trim()
        {
            if (Bytes <= _budget) return;
            var shown = IsShown?.Invoke();
            for (var node = _order.First; node != null && Bytes > _budget;)
            {
                var next = node.Next;
                var entry = node.Value;
                if (entry.Bytes > 0 && (shown == null || entry.Value is null || !shown.Contains(entry.Value)))
                {
                    Remove(entry.Key);
                    Evicted?.Invoke(entry.Key, entry.Value);
                }
                node = next;
            }
        }

        private void Put(string key, T value)
        {
            Remove(key);
            var bytes = value is null ? 0 : Math.Max(0, _sizeOf(value));
            _byKey[key] = _order.AddLast(new Entry(key, value, bytes));
            Bytes += bytes;
            Trim();
        }

        private void Touch(LinkedListNode<Entry> node)
        {
            if (node == _order.Last) return;
            _order.Remove(node);
            _order.AddLast(node);
        }

        public IEnumerator<KeyValuePair<string, T>> GetEnumerator() =>
            _order.Select(e => new KeyValuePair<string, T>(e.Key, e.Value)).ToList().GetEnumerator();

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
