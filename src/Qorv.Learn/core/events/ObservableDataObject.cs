using System.Reactive.Subjects;
using System.Text.Json.Serialization;
using Qorv.Framework;

namespace com.qorv.game
{
    /// <summary>The observable behaviour of <see cref="ObservableData{T}"/> on a props record.</summary>
    public class ObservableDataObject<T> : PropsBase, IObservable<T>
    {
        [JsonIgnore] public T data = default!;
        public int ID;
        [JsonIgnore] public Subject<T> statusChanged = new();

        public IDisposable Subscribe(IObserver<T> observer) => statusChanged.Subscribe(observer);

        public void OnDataChanged() => statusChanged.OnNext(data);

        /// <summary>Stores the value without notifying anyone.</summary>
        public void SetData(T data) => this.data = data;

        public T GetData() => data;
    }
}
