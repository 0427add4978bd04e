namespace com.qorv.game
{
    /// <summary>The callback of one event key.</summary>
    public delegate void OnNotification<T>(Notification<T> notific);

    /// <summary>
    /// The process-wide event hub for payload type <typeparamref name="T"/>: one callback per
    /// key, the first registration wins. Dispatch is synchronous on the caller's (main) thread.
    /// </summary>
    public class NotificationCenter<T>
    {
        private static NotificationCenter<T>? s_instance;

        public Dictionary<string, OnNotification<T>> eventListeners = new();

        public static NotificationCenter<T> Get() => s_instance ??= new NotificationCenter<T>();

        /// <summary>Stores the callback unless the key already has one (then the new one is dropped).</summary>
        public void AddEventListener(string eventKey, OnNotification<T> eventListener)
        {
            if (!eventListeners.ContainsKey(eventKey))
                eventListeners.Add(eventKey, eventListener);
        }

        public void RemoveEventListener(string eventKey)
        {
            if (eventListeners.ContainsKey(eventKey))
            {
                eventListeners[eventKey] = null!;
                eventListeners.Remove(eventKey);
            }
        }

        public void DispatchEvent(string eventKey, Notification<T> notific)
        {
            if (eventListeners.TryGetValue(eventKey, out var listener))
                listener(notific);
        }

        /// <summary>Builds the notification only when the key has a callback.</summary>
        public void DispatchEvent(string eventKey, Qorv.Engine.Node? sender, T param)
        {
            if (eventListeners.TryGetValue(eventKey, out var listener))
                listener(new Notification<T>(sender, param));
        }

        public void DispatchEvent(string eventKey, T param) => DispatchEvent(eventKey, null, param);

        public bool HasEventListener(string eventKey) => eventListeners.ContainsKey(eventKey);
    }
}
