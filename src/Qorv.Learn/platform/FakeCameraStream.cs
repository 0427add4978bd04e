/*
 * Plays the pictures of a fake camera as a looping stream. StartAsync creates a timer whose ticks
 * run NextFrame on a pool thread; that picks the next picture under the lock and publishes it to
 * the frame buffer, from which CopyFrame and FrameNumber read on whatever thread calls them. A
 * non-null timer is what counts as running, so StopAsync drops it and a later StartAsync goes on
 * with the next picture.
 */
using Qorv.Engine.Assets;

namespace com.qorv.game
{
    /// <summary>The frames of a <see cref="FakeCamera"/>: its pictures in turn, from a timer thread.</summary>
    internal sealed class FakeCameraStream : ICameraStream
    {
        readonly IReadOnlyList<PixelImage> _pictures;
        readonly CameraFrameBuffer _frames = new();
        readonly object _lock = new();
        Timer? _timer;
        int _next;
        bool _disposed;

        public FakeCameraStream(CameraDevice device, IReadOnlyList<PixelImage> pictures, int framesPerSecond)
        {
            // The first picture's size is reported for the whole stream, so the list must hold at
            // least one picture and all must share that size; FakeCamera checks both.
            Device = device;
            _pictures = pictures;
            FramesPerSecond = framesPerSecond;
        }

        public CameraDevice Device { get; }
        public int Width => _pictures[0].Width;
        public int Height => _pictures[0].Height;
        public double FramesPerSecond { get; }

        public bool IsRunning
        {
            get { lock (_lock) return _timer is not null; }
        }

        public long FrameNumber => _frames.FrameNumber;

        public Task StartAsync()
        {
            lock (_lock)
            {
                ObjectDisposedException.ThrowIf(_disposed, this);
                // A second start keeps the running timer. The first tick is due at once, then one
                // per period: 25 frames a second gives 0.04 s.
                _timer ??= new Timer(_ => NextFrame(), null, TimeSpan.Zero, TimeSpan.FromSeconds(1 / FramesPerSecond));
            }
            return Task.CompletedTask;
        }

        public Task StopAsync()
        {
            lock (_lock)
            {
                _timer?.Dispose();
                _timer = null;
            }
            return Task.CompletedTask;
        }

        public long CopyFrame(Span<byte> rgba) => _frames.CopyTo(rgba);

        void NextFrame()
        {
            PixelImage picture;
            lock (_lock)
            {
                // A tick already queued when the timer was disposed can still arrive; it ends
                // here.
                if (_timer is null) return;
                picture = _pictures[_next];
                // Wraps to the first picture: with three, the order is 0, 1, 2, 0.
                _next = (_next + 1) % _pictures.Count;
            }
            // The pictures are never written: each frame is the picture's own array.
            _frames.Publish(picture.Rgba);
        }

        public void Dispose()
        {
            lock (_lock) _disposed = true;
            StopAsync();
        }
    }
}
