namespace com.qorv.game
{
    /// <summary>A camera could not be opened or started; the message says which and why.</summary>
    public sealed class CameraException : Exception
    {
        public CameraException(string message, Exception? inner = null) : base(message, inner) { }
    }
}
