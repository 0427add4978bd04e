namespace com.qorv.game
{
    /// <summary>
    /// The newest RGBA frame of a camera stream, written by the camera's thread and copied out by
    /// any other: two arrays swapped under a lock, so neither side waits for the other's copy.
    /// </summary>
    internal sealed class CameraFrameBuffer
    {
        readonly object _lock = new();
        byte[]? _newest;
        long _number;

        public long FrameNumber
        {
            get { lock (_lock) return _number; }
        }

        /// <summary>Publishes <paramref name="frame"/> and returns the array it replaced (to decode the next frame into), or null.</summary>
        public byte[]? Publish(byte[] frame)
        {
            lock (_lock)
            {
                var previous = _newest;
                _newest = frame;
                _number++;
                return previous;
            }
        }

        public long CopyTo(Span<byte> rgba)
        {
            lock (_lock)
            {
                if (_newest is null) return 0;
                if (rgba.Length < _newest.Length) throw new ArgumentException($"the destination holds {rgba.Length} bytes, a frame {_newest.Length}", nameof(rgba));
                _newest.CopyTo(rgba);
                return _number;
            }
        }
    }
}
