namespace com.qorv.game
{
    /// <summary>An event of a <see cref="NotificationCenter{T}"/>: who raised it and its payload.</summary>
    public class Notification<T>
    {
        public Qorv.Engine.Node? sender;
        public T param;

        /// <summary>Counts constructions, so tests can see that an unbound key built nothing.</summary>
        internal static int Constructed;

        public Notification(Qorv.Engine.Node? sender, T param)
        {
            this.sender = sender;
            this.param = param;
            Interlocked.Increment(ref Constructed);
        }

        public Notification(T param) : this(null, param)
        {
        }

        public override string ToString() => string.Format("sender={0},param={1}", sender, param);
    }
}
