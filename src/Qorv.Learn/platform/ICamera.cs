namespace com.qorv.game
{
    /// <summary>The machine's cameras: which there are, and a frame stream from one of them.</summary>
    public interface ICamera
    {
        /// <summary>The cameras connected now, in the system's order; empty when there are none.</summary>
        IReadOnlyList<CameraDevice> GetDevices();

        /// <summary>
        /// Opens <paramref name="device"/> at the frame size and rate nearest to those asked for (the
        /// stream says what it got). The stream does not run until started.
        /// </summary>
        /// <exception cref="CameraException">The camera is gone, busy, or offers no usable format.</exception>
        Task<ICameraStream> OpenAsync(CameraDevice device, int width, int height, int framesPerSecond, CancellationToken cancel = default);
    }
}
