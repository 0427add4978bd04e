/*
 * Lists the machine's video devices and opens one as a stream. GetDevices reduces FlashCap's
 * descriptors to an id and a name; OpenAsync enumerates again, finds the descriptor with the same
 * id, lets ChooseFormat pick among its formats and hands both to a FlashCapCameraStream. The
 * stream comes back open but not started.
 */
using FlashCap;

namespace com.qorv.game
{
    /// <summary>The real cameras, through FlashCap (V4L2 on Linux, DirectShow or Video for Windows on Windows).</summary>
    public sealed class FlashCapCamera : ICamera
    {
        public IReadOnlyList<CameraDevice> GetDevices()
        {
            try
            {
                return Descriptors().Select(d => new CameraDevice(IdOf(d), d.Name)).ToList();
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // No video devices to list (no driver, no access): the same as no camera, said once.
                DebugUtil.LogWarning("camera list unavailable: " + e.Message);
                // An enumeration failure gives an empty list here, while OpenAsync turns the same
                // failure into a CameraException, because there the caller asked for a particular
                // camera.
                return [];
            }
        }

        public async Task<ICameraStream> OpenAsync(CameraDevice device, int width, int height, int framesPerSecond, CancellationToken cancel = default)
        {
            ArgumentNullException.ThrowIfNull(device);
            if (width <= 0 || height <= 0 || framesPerSecond <= 0)
                throw new ArgumentOutOfRangeException(nameof(width), $"a camera format of {width}x{height} at {framesPerSecond} frames a second");
            CaptureDeviceDescriptor? descriptor;
            try
            {
                // Looked up afresh, as the device may have been unplugged since it was listed; no
                // match gives null.
                descriptor = Descriptors().FirstOrDefault(d => IdOf(d) == device.Id);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                throw new CameraException($"camera \"{device.Name}\" ({device.Id}) cannot be opened: the camera list is unavailable ({e.Message})", e);
            }
            if (descriptor is null)
                throw new CameraException($"camera \"{device.Name}\" ({device.Id}) is not connected");
            // Size is compared by pixel count, not by side. Asked for 1280x720 (921,600 pixels),
            // 1280x960 is off by 307,200 and 640x480 by 614,400, so 1280x960 wins even if its rate
            // fits worse. Null means that no format was usable.
            var format = ChooseFormat(descriptor.Characteristics, width, height, framesPerSecond)
                         ?? throw new CameraException($"camera \"{device.Name}\" offers no video format this app can read");
            var stream = new FlashCapCameraStream(device, format);
            try
            {
                await stream.OpenAsync(descriptor, cancel).ConfigureAwait(false);
            }
            catch (Exception e) when (e is not OperationCanceledException and not OutOfMemoryException)
            {
                // The caller never receives this stream, so it is disposed here before the error
                // goes out. Cancellation is not wrapped and reaches the caller as itself.
                stream.Dispose();
                throw new CameraException($"camera \"{device.Name}\" cannot be opened at {format.Width}x{format.Height}: {e.Message}", e);
            }
            return stream;
        }

        /// <summary>
        /// The format nearest to the size asked for, then to the rate; among equals one that needs no
        /// JPEG decoding. Formats FlashCap cannot turn into a picture are left out.
        /// </summary>
        internal static VideoCharacteristics? ChooseFormat(IEnumerable<VideoCharacteristics> formats, int width, int height, int framesPerSecond) =>
            formats
                .Where(f => f.PixelFormat != PixelFormats.Unknown && f.Width > 0 && f.Height > 0)
                .OrderBy(f => Math.Abs((long)f.Width * f.Height - (long)width * height))
                .ThenBy(f => Math.Abs((double)f.FramesPerSecond - framesPerSecond))
                .ThenBy(f => f.PixelFormat == PixelFormats.JPEG ? 1 : 0)
                .FirstOrDefault();

        /// <summary>
        /// Devices that offer no format are dropped, so they are neither listed nor found by
        /// OpenAsync.
        /// </summary>
        static IEnumerable<CaptureDeviceDescriptor> Descriptors() =>
            new CaptureDevices().EnumerateDescriptors().Where(d => d.Characteristics.Length > 0);

        /// <summary>
        /// Listing and opening must build the id in the same way, or a listed camera would not be
        /// found again. The name stands in when the descriptor has no identity.
        /// </summary>
        static string IdOf(CaptureDeviceDescriptor d) => d.Identity?.ToString() ?? d.Name;
    }
}
