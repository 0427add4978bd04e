namespace com.qorv.game
{
    /// <summary>A plain holder of one value, without change notices.</summary>
    public class DataObject<T>
    {
        public T data = default!;

        public DataObject()
        {
        }

        public DataObject(T data) => this.data = data;

        public T GetData() => data;

        public void SetData(T data) => this.data = data;
    }
}
