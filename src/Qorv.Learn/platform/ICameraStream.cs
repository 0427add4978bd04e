namespace com.qorv.game
{
    /// <summary>
    /// Frames from one open camera. Frames arrive on the camera's own thread; the newest one can be
    /// copied from any thread as RGBA.
    /// </summary>
    public interface ICameraStream : IDisposable
    {
        CameraDevice Device { get; }

        /// <summary>Frame width in pixels, as the camera delivers it.</summary>
        int Width { get; }

        /// <summary>Frame height in pixels, as the camera delivers it.</summary>
        int Height { get; }

        /// <summary>Frames a second the camera was opened at.</summary>
        double FramesPerSecond { get; }

        bool IsRunning { get; }

        /// <summary>Frames received so far: a new number means a new frame.</summary>
        long FrameNumber { get; }

        Task StartAsync();

        Task StopAsync();

        /// <summary>
        /// Copies the newest frame into <paramref name="rgba"/> (Width × Height × 4 bytes, top row
        /// first) and returns its number; 0, and nothing copied, before the first frame.
        /// </summary>
        long CopyFrame(Span<byte> rgba);
    }
}
