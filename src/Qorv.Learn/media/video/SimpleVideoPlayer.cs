using Qorv.Engine;
using Qorv.Engine.Scheduling;
using Qorv.Engine.Assets;
using Qorv.Engine.Widgets;
using Image = Qorv.Engine.Widgets.Image;

namespace com.qorv.game
{
    /// <summary>
    /// The looping video of a question: a picture, a cover until it starts and one play/stop button.
    /// The button hides while the video plays and comes back on a pause or a tap on the picture, so
    /// a playing video can always be stopped.
    /// </summary>
    public class SimpleVideoPlayer : ViewControllerBase, IVideoPlayer
    {
        /// <summary>Pixel size of the picture the video is drawn into.</summary>
        public const int TargetWidth = 733, TargetHeight = 348;

        public Image? cover;
        public Button? play;
        public RawImage? displayView;
        public Sprite? PlaySpirte;
        public Sprite? StopSpirte;
        public Node? loadingView;
        /// <summary>The message label over the picture; hidden unless the video failed.</summary>
        public Text? errorText;

        /// <summary>The platform player; one of its own is made at first display when none was given.</summary>
        [NotSerialized] public IPlatformVideoPlayer? TargetPlayer;
        [NotSerialized] public VideoRenderTarget? renderTarget;
        [NotSerialized] bool _ownsPlayer;
        [NotSerialized] bool _initialised;

        protected override void Start() => Init();

        /// <summary>Sets the player up once: at first display, or earlier when a caller uses it first.</summary>
        void Init()
        {
            if (_initialised || IsDestroyed) return;
            _initialised = true;
            errorText?.Node.SetActive(false);
            if (TargetPlayer == null && !TryCreatePlayer()) return;
            var player = TargetPlayer!;
            renderTarget = new VideoRenderTarget(TargetWidth, TargetHeight) { Display = displayView };
            player.RenderTarget = renderTarget;
            player.PrepareCompleted += HideLoading;
            player.FrameReady += OnFrameReady;
            player.Error += OnError;
            player.Looping = true;
            play?.onClick.AddListener(PlayOrStop);
            // A tap on the playing picture brings the button back.
            if (displayView != null) displayView.Node.GetOrAddComponent<Button>().onClick.AddListener(ShowButton);
        }

        bool TryCreatePlayer()
        {
            try
            {
                TargetPlayer = Platform.CreateVideoPlayer();
                _ownsPlayer = true;
                return true;
            }
            catch (PlatformNotSupportedException e)
            {
                OnError(e.Message);
                return false;
            }
        }

        protected override void OnDestroy()
        {
            if (TargetPlayer is { } p)
            {
                p.PrepareCompleted -= HideLoading;
                p.FrameReady -= OnFrameReady;
                p.Error -= OnError;
                if (_ownsPlayer) p.Dispose();
                else if (p.RenderTarget == renderTarget) p.RenderTarget = null;
            }
            TargetPlayer = null;
            base.OnDestroy();
        }

        public void Play()
        {
            Init();
            if (TargetPlayer is not { } p) return;
            p.Play();
            if (!p.IsPrepared) loadingView?.SetActive(true);
            cover?.Node.SetActive(false);
            SetButtonPicture(StopSpirte);
            play?.Node.SetActive(false);
        }

        public void Stop()
        {
            TargetPlayer?.Stop();
            SetButtonPicture(PlaySpirte);
            play?.Node.SetActive(true);
        }

        public void Pause()
        {
            TargetPlayer?.Pause();
            SetButtonPicture(PlaySpirte);
            play?.Node.SetActive(true);
        }

        public void Seek(double seekTime)
        {
            if (TargetPlayer != null) TargetPlayer.Position = seekTime;
        }

        public void SetSpeed(float newSpeed)
        {
            if (TargetPlayer != null) TargetPlayer.Speed = newSpeed;
        }

        /// <summary>Plays the video at <paramref name="URL"/>, a path below the server's upload folder.</summary>
        public void SetURL(string URL)
        {
            Init();
            errorText?.Node.SetActive(false);
            TargetPlayer?.SetUrl(Http().GetResTargetUrl(URL));
        }

        public void SetCover(string coverUrl) => ImageUtility.LoadByUrl(cover, coverUrl).Forget();

        /// <summary>The button: stops a playing video, otherwise plays.</summary>
        public void PlayOrStop()
        {
            if (TargetPlayer is { IsPlaying: true }) Stop();
            else Play();
        }

        /// <summary>Shows the button with the picture for what a press would do now.</summary>
        public void ShowButton()
        {
            SetButtonPicture(TargetPlayer is { IsPlaying: true } ? StopSpirte : PlaySpirte);
            play?.Node.SetActive(true);
        }

        void SetButtonPicture(Sprite? sprite)
        {
            if (play?.targetGraphic is Image image && sprite != null) image.sprite = sprite;
        }

        static HttpRequestManager Http() =>
            ControllerManagerManager.Instance.GetController<HttpRequestManager>(ControllerManagerEnum.HttpRequest)
            ?? SingletonI<HttpRequestManager>.Instance
            ?? throw new InvalidOperationException("HttpRequestManager is not registered");

        void HideLoading() => loadingView?.SetActive(false);

        void OnFrameReady()
        {
            HideLoading();
            if (errorText != null && errorText.Node.ActiveSelf) errorText.Node.SetActive(false);
        }

        void OnError(string message)
        {
            DebugUtil.LogError(message);
            HideLoading();
            ShowButton();
            if (errorText != null)
            {
                errorText.text = VideoPlayerControler.PlayFailedText;
                errorText.Node.SetActive(true);
            }
        }
    }
}
