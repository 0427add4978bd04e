using System.Reactive.Subjects;
using System.Text.Json.Serialization;

namespace com.qorv.game
{
    /// <summary>
    /// A record that tells its subscribers it has changed. Self-describing records derive from
    /// <c>ObservableData&lt;Self&gt;</c>; their <see cref="data"/> stays null unless the value
    /// constructor was used, and subscribers treat a notice as a signal to repaint.
    /// </summary>
    public class ObservableData<T> : IObservable<T>
    {
        // Not part of the record's JSON: a question record is posted back to the server as is.
        [JsonIgnore] public T data = default!;
        [JsonIgnore] public Subject<T> statusChanged;

        public ObservableData()
        {
            statusChanged = new Subject<T>();
        }

        public ObservableData(T data)
        {
            statusChanged = new Subject<T>();
            this.data = data;
        }

        public T GetData() => data;

        public IDisposable Subscribe(IObserver<T> observer) => statusChanged.Subscribe(observer);

        /// <summary>Pushes the current <see cref="data"/> to every subscriber, in subscription order.</summary>
        public void OnDataChanged() => statusChanged.OnNext(data);

        public static implicit operator ObservableData<T>(T value) => new(value);
    }
}
