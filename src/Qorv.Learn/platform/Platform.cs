namespace com.qorv.game
{
    /// <summary>
    /// The platform facilities the client uses, each behind a small interface of this folder. The
    /// defaults are the real implementations that plain .NET can give; the desktop app sets the
    /// ones that need its libraries at start-up, and a test sets a fake only for hardware the
    /// machine lacks.
    /// </summary>
    public static class Platform
    {
        public static IAppQuit Quit { get; set; } = new HostQuit();

        /// <summary>Makes a video player for the calling main thread (the real one decodes with the system's libvlc).</summary>
        public static Func<IPlatformVideoPlayer> CreateVideoPlayer { get; set; } = () => new VlcVideoPlayer();

        /// <summary>The machine's cameras (FlashCap); a test or a machine without one may set a <see cref="FakeCamera"/>.</summary>
        public static ICamera Camera { get; set; } = new FlashCapCamera();
    }
}
