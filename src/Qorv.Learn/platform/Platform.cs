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

        /// <summary>Checks the network when the login opens (the configured backend by default).</summary>
        public static INetworkProbe NetworkProbe { get; set; } = new HttpNetworkProbe();

        /// <summary>Opens and draws PDF documents from the file cache.</summary>
        public static IPdfRenderer PdfRenderer { get; set; } = new DocnetPdfRenderer();

        /// <summary>Reads codes out of camera frames and pictures.</summary>
        public static IBarcodeDecoder BarcodeDecoder { get; set; } = new ZXingBarcodeDecoder();

        /// <summary>Makes the web views that show resource and agreement pages.</summary>
        public static IWebViewFactory WebViews { get; set; } = new HtmlWebViewFactory();

        /// <summary>Lets the student choose a picture file; the desktop app sets its dialog.</summary>
        public static IPictureFilePicker PictureFilePicker { get; set; } = new NoPictureFileDialog();

        /// <summary>Protects remembered passwords (the same slot as <see cref="SecureStore.Current"/>).</summary>
        public static ISecretProtector SecretProtector
        {
            get => SecureStore.Current;
            set => SecureStore.Current = value;
        }

        /// <summary>Makes a video player for the calling main thread (the real one decodes with the system's libvlc).</summary>
        public static Func<IPlatformVideoPlayer> CreateVideoPlayer { get; set; } = () => new VlcVideoPlayer();

        /// <summary>The machine's cameras (FlashCap); a test or a machine without one may set a <see cref="FakeCamera"/>.</summary>
        public static ICamera Camera { get; set; } = new FlashCapCamera();

        /// <summary>Whether the desktop is dark (for the look that follows the system); the desktop app asks its window system.</summary>
        public static ISystemTheme SystemTheme { get; set; } = new EnvironmentSystemTheme();
    }
}
