/*
 * Wraps one FlashCap device and keeps its newest frame as RGBA. OpenAsync must finish before
 * StartAsync, since it creates the device and registers OnFrame as its callback. OnFrame decodes
 * each buffer and publishes it to the frame buffer, from which CopyFrame copies on the reader's
 * thread.
 */
using FlashCap;
using Qorv.Engine.Assets;

namespace com.qorv.game
{
    /// <summary>Frames of one FlashCap device, turned into RGBA on FlashCap's thread as they come.</summary>
    internal sealed class FlashCapCameraStream : ICameraStream
    {
        readonly VideoCharacteristics _format;
        readonly CameraFrameBuffer _frames = new();
        CaptureDevice? _device;
        /// <summary>
        /// The array last replaced in the frame buffer, offered to the decoder for reuse. Frame 1
        /// publishes A and gets null back, frame 2 publishes B and gets A, so frame 3 can be
        /// decoded into A. Readers copy under the buffer's lock, so none still reads a replaced
        /// array.
        /// </summary>
        byte[]? _spare;
        bool _disposed;

        public FlashCapCameraStream(CameraDevice device, VideoCharacteristics format)
        {
            Device = device;
            _format = format;
        }

        public CameraDevice Device { get; }
        public int Width => _format.Width;
        public int Height => _format.Height;
        public double FramesPerSecond => (double)_format.FramesPerSecond;
        public bool IsRunning => _device?.IsRunning ?? false;
        public long FrameNumber => _frames.FrameNumber;

        public async Task OpenAsync(CaptureDeviceDescriptor descriptor, CancellationToken cancel)
        {
            _device = await descriptor.OpenAsync(_format, OnFrame, cancel).ConfigureAwait(false);
        }

        public Task StartAsync()
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            return _device!.StartAsync();
        }

        /// <summary>
        /// Stopping a stream that was not opened, is not running or is disposed does nothing.
        /// </summary>
        public Task StopAsync() => _device is { IsRunning: true } d ? d.StopAsync() : Task.CompletedTask;

        public long CopyFrame(Span<byte> rgba) => _frames.CopyTo(rgba);

        void OnFrame(PixelBufferScope scope)
        {
            // A bitmap (raw formats, converted by FlashCap) or a JPEG (compressed formats).
            var image = scope.Buffer.ReferImage();
            try
            {
                var frame = PixelImage.Decode(image.AsSpan(), _spare);
                // Readers size their destination from Width and Height, so a frame of another size
                // is dropped, not published.
                if (frame.Width != Width || frame.Height != Height) return;
                _spare = _frames.Publish(frame.Rgba);
            }
            catch (InvalidDataException)
            {
                // a damaged frame (USB hiccup): the next one will do
            }
            finally
            {
                // The image refers to FlashCap's own buffer, so it is released only after
                // decoding, and also when the frame was dropped or damaged.
                scope.ReleaseNow();
            }
        }

        public void Dispose()
        {
            if (_disposed) return;
            _disposed = true;
            _device?.Dispose();
            _device = null;
        }
    }
}
