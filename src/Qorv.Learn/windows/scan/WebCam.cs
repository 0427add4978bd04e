using Qorv.Engine;
using Qorv.Engine.Widgets;

namespace com.qorv.game
{
    /// <summary>
    /// The camera stream of the scan screen: the first camera not named "UVC Camera" (external
    /// USB cameras are passed over), opened at about 640 × 480, its newest frame drawn into
    /// <see cref="screen"/> each frame. Without a usable camera the state says so and nothing is drawn.
    /// </summary>
    public class WebCam : Component
    {
        /// <summary>The name of the external cameras the scan screen passes over.</summary>
        public const string ExternalCameraName = "UVC Camera";

        public RawImage? screen;
        public int width = 640;
        public int height = 480;

        /// <summary>The open camera stream, once started.</summary>
        [NotSerialized] public ICameraStream? webCam;

        /// <summary>Where the camera stands.</summary>
        [NotSerialized] public WebCamState State { get; private set; } = WebCamState.Starting;

        /// <summary>Why there is no camera, for the log and the screen.</summary>
        [NotSerialized] public string? Problem { get; private set; }

        /// <summary>The stream has started.</summary>
        public event Action? OnInit;

        /// <summary>The state changed (on the main thread).</summary>
        public event Action<WebCamState>? StateChanged;

        private byte[] _frame = Array.Empty<byte>();
        private long _shownFrame;
        private bool _starting;

        protected override void Start() => _ = StartCamera();

        /// <summary>Looks for a camera and opens it; runs once per component unless the camera is gone.</summary>
        public async Task StartCamera()
        {
            if (_starting || webCam != null) return;
            _starting = true;
            SetState(WebCamState.Starting, null);
            try
            {
                var devices = Platform.Camera.GetDevices();
                var device = devices.FirstOrDefault(d => d.Name != ExternalCameraName);
                if (device == null)
                {
                    SetState(WebCamState.NoCamera, devices.Count == 0 ? "no camera" : "only external cameras");
                    return;
                }
                var stream = await Platform.Camera.OpenAsync(device, width, height, 30);
                if (!EngineObject.IsAlive(this))
                {
                    stream.Dispose();
                    return;
                }
                webCam = stream;
                _frame = new byte[stream.Width * stream.Height * 4];
                await stream.StartAsync();
                DebugUtil.Log($"CamSize {stream.Width}x{stream.Height}");
                SetState(WebCamState.Running, null);
                OnInit?.Invoke();
            }
            catch (Exception e) when (e is CameraException or IOException or UnauthorizedAccessException or PlatformNotSupportedException or InvalidOperationException)
            {
                DebugUtil.LogWarning("camera not started: " + e.Message);
                webCam?.Dispose();
                webCam = null;
                SetState(WebCamState.NoCamera, e.Message);
            }
            finally
            {
                _starting = false;
            }
        }

        private void SetState(WebCamState state, string? problem)
        {
            State = state;
            Problem = problem;
            StateChanged?.Invoke(state);
        }

        protected override void Update()
        {
            var stream = webCam;
            if (stream == null || screen == null) return;
            // The camera's thread announces nothing: its frames are looked for every frame.
            if (stream.IsRunning) Runtime?.RequestFrame();
            if (stream.FrameNumber == _shownFrame) return;
            var number = stream.CopyFrame(_frame);
            if (number == 0) return;
            _shownFrame = number;
            screen.SetPixels(_frame, stream.Width, stream.Height);
        }

        protected override void OnEnable()
        {
            if (webCam is { IsRunning: false } s) _ = s.StartAsync();
        }

        protected override void OnDisable()
        {
            if (webCam is { IsRunning: true } s) _ = s.StopAsync();
        }

        protected override void OnDestroy()
        {
            var s = webCam;
            webCam = null;
            if (s == null) return;
            _ = Task.Run(async () =>
            {
                try { await s.StopAsync(); } catch (Exception e) when (e is CameraException or ObjectDisposedException) { }
                s.Dispose();
            });
        }

        /// <summary>The stream's frame size.</summary>
        public (float width, float height) GetSize() => webCam is { } s ? (s.Width, s.Height) : (0, 0);

        /// <summary>The newest frame as RGBA, row by row from the top; null before the first frame.</summary>
        public byte[]? GetPixels32()
        {
            var s = webCam;
            if (s == null) return null;
            var copy = new byte[s.Width * s.Height * 4];
            return s.CopyFrame(copy) == 0 ? null : copy;
        }

        /// <summary>Whether a stream was opened.</summary>
        public bool isVaild() => webCam != null;
    }
}
