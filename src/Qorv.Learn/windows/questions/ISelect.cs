namespace com.qorv.game
{
    /// <summary>A widget that can be chosen, with or without telling its listener.</summary>
    public interface ISelect<T>
    {
        /// <summary>Keeps <paramref name="onSelect"/>, called with the chosen item.</summary>
        void ListenOnSelect(Action<T> onSelect);

        void Select(T item);

        /// <summary>Chooses without notifying (the name is spelled so).</summary>
        void SelectSlient(T item);
    }
}
