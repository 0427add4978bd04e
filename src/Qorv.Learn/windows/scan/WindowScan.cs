using Qorv.Engine;
using Qorv.Engine.Widgets;
using Qorv.Framework;

namespace com.qorv.game
{
    /// <summary>The scan window's props: none.</summary>
    public class Window_ScanData : PropsBase
    {
    }

    /// <summary>
    /// The scan screen (14): the camera full-screen behind a viewfinder, a code read from the
    /// newest frame once a second off the main thread — one read at a time, and none after the
    /// first code that led somewhere. Without a camera it says "未检测到摄像头" and offers the
    /// picture-file button, which reads a code from a PNG or JPEG the student picks.
    /// </summary>
    [Window(WinEnum.WindowScan, "Windows/Window_Scan")]
    public partial class WindowScan : WindowBase<Window_ScanData>
    {
        /// <summary>The no-camera notice.</summary>
        public const string NoCameraText = "未检测到摄像头";

        /// <summary>Time between two reads of the camera frame.</summary>
        public static readonly TimeSpan DecodeInterval = TimeSpan.FromMilliseconds(1000);

        [BindNode("Canvas/RawImage")] public WebCam? webCam;
        [BindNode("Canvas/RawImage")] public RawImage? cameraImage;
        [BindNode("Canvas/Viewfinder")] public Node? viewfinder;
        [BindNode("Canvas/NoCamera")] public Node? noCamera;
        [BindNode("Canvas/NoCamera/Reason")] public Text? noCameraReason;
        [BindNode("Canvas/Hint")] public Text? hint;
        [BindNode("Canvas/HintBack")] public Node? hintBack;
        [BindNode("Backdrop")] public Node? backdrop;

        /// <summary>When true the return button only closes the window (the server-address window opens it that way).</summary>
        public bool isReturnAsClose;

        /// <summary>Raised after every read of a frame, with the text found or null (on the worker that read it).</summary>
        public event Action<string?>? OnScanResult;

        /// <summary>Reads of a frame finished since the window was created.</summary>
        public int DecodeCount => _decodeCount;

        /// <summary>True once a code has led somewhere: the window reads no more frames until it opens again.</summary>
        public bool Accepted { get; private set; }

        private System.Threading.Timer? _timer;
        private SynchronizationContext? _main;
        private bool _busy;
        private int _decodeCount;
        private int _readsRunning;
        private int _mostReadsAtOnce;

        /// <summary>The most frame reads that ran at the same time (one, by design).</summary>
        public int MostReadsAtOnce => _mostReadsAtOnce;

        public override void Init()
        {
            base.Init();
            if (webCam != null) webCam.StateChanged += ShowCameraState;
            pictureRow?.Node.SetActive(false);
            pictureList?.SetActive(false);
        }

        public override void Open()
        {
            base.Open();
            Accepted = false;
            _lastRefused = null;
            _main = SynchronizationContext.Current;
            ShowCameraState(webCam?.State ?? WebCamState.NoCamera);
            if (webCam != null && webCam.State == WebCamState.NoCamera) _ = webCam.StartCamera();
            _timer?.Dispose();
            _timer = new System.Threading.Timer(_ => timerElapsed(), null, DecodeInterval, DecodeInterval);
        }

        public override void Close()
        {
            base.Close();
            _timer?.Dispose();
            _timer = null;
            isReturnAsClose = false;
            pictureList?.SetActive(false);
        }

        private void ShowCameraState(WebCamState state)
        {
            var none = state == WebCamState.NoCamera;
            noCamera?.SetActive(none);
            viewfinder?.SetActive(!none);
            if (cameraImage != null) cameraImage.Enabled = state == WebCamState.Running;
            if (noCameraReason != null) noCameraReason.text = none ? "可点击下方按钮，从图片中识别二维码" : "";
            if (hint != null) hint.Node.SetActive(!none);
            hintBack?.SetActive(!none);
            backdrop?.SetActive(none);
        }

        /// <summary>On the timer's thread: hands the read to the main thread.</summary>
        private void timerElapsed()
        {
            var main = _main;
            if (main == null) return;
            main.Post(_ => _ = Decode(), null);
        }

        /// <summary>
        /// Reads the newest camera frame on a worker and acts on the code found. Skipped while the
        /// window is closed, without a stream, while an earlier read is still under way, and after a
        /// code was accepted.
        /// </summary>
        public async Task Decode()
        {
            if (!IsOpen || _busy || Accepted || webCam == null || !webCam.isVaild()) return;
            var pixels = webCam.GetPixels32();
            if (pixels == null) return;
            var (w, h) = webCam.GetSize();
            _busy = true;
            try
            {
                var result = await Task.Run(() => DecodeInternal(pixels, (int)w, (int)h));
                if (IsOpen && !Accepted && await DecodeProcess(result)) Accepted = true;
            }
            finally
            {
                _busy = false;
            }
        }

        private string? DecodeInternal(byte[] pixels, int width, int height)
        {
            var running = Interlocked.Increment(ref _readsRunning);
            InterlockedMax(ref _mostReadsAtOnce, running);
            try
            {
                var result = Platform.BarcodeDecoder.Decode(pixels, width, height);
                DebugUtil.Log("Decoderesult " + (result ?? "null"));
                OnScanResult?.Invoke(result);
                return result;
            }
            finally
            {
                Interlocked.Decrement(ref _readsRunning);
                Interlocked.Increment(ref _decodeCount);
            }
        }

        private static void InterlockedMax(ref int target, int value)
        {
            int seen;
            while ((seen = Volatile.Read(ref target)) < value && Interlocked.CompareExchange(ref target, value, seen) != seen) { }
        }

        [BindClick("Canvas/Top/return")]
        public void Return()
        {
            if (isReturnAsClose) UiManager.Instance.CloseWindow(WinEnum.WindowScan);
            else ScreenNavigation.Back();
        }

        /// <summary>Makes the return button close the window instead of going back.</summary>
        public void SetReturnAsClose() => isReturnAsClose = true;
    }

    /// <summary>Screen 26: the scan window on the top layer.</summary>
    [ScreenView(ScreenViewEnum.Scan)]
    public class ScreenViewScan : WindowScreenView
    {
        public ScreenViewScan() : base(WinEnum.WindowScan, WindowLayer.Top) { }
    }
}
