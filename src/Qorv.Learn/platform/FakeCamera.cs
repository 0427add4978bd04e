using Qorv.Engine.Assets;

namespace com.qorv.game
{
    /// <summary>
    /// A fake camera for tests and machines without one: a single device whose frames are the given
    /// picture files (PNG, JPEG, ...), shown in turn at the rate it is opened with, at the pictures'
    /// own size.
    /// </summary>
    public sealed class FakeCamera : ICamera
    {
        readonly string[] _pictures;

        public FakeCamera(params string[] pictureFiles)
        {
            if (pictureFiles.Length == 0) throw new ArgumentException("a fake camera needs at least one picture file", nameof(pictureFiles));
            _pictures = pictureFiles;
            Device = new CameraDevice("fake:" + string.Join("|", pictureFiles), "Fake camera (" + Path.GetFileName(pictureFiles[0]) + ")");
        }

        /// <summary>The one device this camera lists.</summary>
        public CameraDevice Device { get; }

        public IReadOnlyList<CameraDevice> GetDevices() => [Device];

        public Task<ICameraStream> OpenAsync(CameraDevice device, int width, int height, int framesPerSecond, CancellationToken cancel = default)
        {
            if (device != Device) throw new CameraException($"camera \"{device.Name}\" ({device.Id}) is not connected");
            if (framesPerSecond <= 0) throw new ArgumentOutOfRangeException(nameof(framesPerSecond), "frames a second must be positive");
            var frames = new List<PixelImage>();
            foreach (var path in _pictures)
            {
                try
                {
                    frames.Add(PixelImage.Load(path));
                }
                catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
                {
                    throw new CameraException($"the fake camera's picture {path} cannot be read: {e.Message}", e);
                }
            }
            if (frames.Any(f => f.Width != frames[0].Width || f.Height != frames[0].Height))
                throw new CameraException("the fake camera's pictures differ in size; a camera delivers one size");
            return Task.FromResult<ICameraStream>(new FakeCameraStream(Device, frames, framesPerSecond));
        }
    }
}
