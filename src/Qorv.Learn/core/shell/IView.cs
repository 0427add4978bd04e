namespace com.qorv.game
{
    /// <summary>Something that renders a record: <see cref="UpdateView"/> copies it into the widgets.</summary>
    public interface IView
    {
        void UpdateView();
    }

    /// <summary>A view of a <typeparamref name="T"/>: <see cref="SetData"/> stores it and calls <see cref="IView.UpdateView"/>.</summary>
    public interface IData<T> : IView
    {
        void SetData(T data);
    }
}
