namespace com.qorv.game
{
    /// <summary>
    /// Publishes the most recently constructed <typeparamref name="T"/> as <see cref="Instance"/>;
    /// never creates one itself.
    /// </summary>
    public abstract class SingletonI<T> where T : class
    {
        public static T? Instance { get; set; }

        protected SingletonI()
        {
            Instance = this as T;
        }
    }
}
