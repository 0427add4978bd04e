using System.Numerics;
using System.Reactive.Linq;
using Com.Qorv.UI;
using Qorv.Engine;
using Qorv.Engine.Hosting;
using Qorv.Engine.Scheduling;
using Qorv.Engine.Widgets;
using Image = Qorv.Engine.Widgets.Image;

namespace com.qorv.game
{
    /// <summary>
    /// The embedded video player: play/pause button, elapsed and total time, a seek bar that seeks
    /// when released, the course cover until playback starts, and a waiting indicator until the
    /// first picture. It drives a platform player it makes itself, or (in the full-screen window)
    /// the one another controller made, so a take-over only moves the picture.
    /// </summary>
    public class VideoPlayerControler : ViewControllerBase
    {
        /// <summary>Shown in place of the picture when the video cannot be played.</summary>
        public const string PlayFailedText = "视频无法播放，请检查网络后重试";

        public Node? loadingView;
        public ToggleButton? play;
        public Text? passTime;
        public Text? totalTime;
        public Slider? progress;
        /// <summary>True for the controller of the full-screen window, which binds to another controller's player.</summary>
        public bool isFullMode;
        public Image? cover;
        public RawImage? surface;
        /// <summary>The message label over the picture; hidden unless the video failed.</summary>
        public Text? errorText;
        /// <summary>The "继续播放 mm:ss" button, shown while a place from last time can be resumed.</summary>
        public Button? resume;

        /// <summary>The text of the resume button before the time.</summary>
        public const string ResumeText = "继续播放";
        /// <summary>Seconds the step of the arrow keys moves.</summary>
        public const double KeySeekSeconds = 5;
        /// <summary>Seconds between two stores of the place while playing.</summary>
        public const double SaveEverySeconds = 10;

        /// <summary>The controller the keyboard drives (the one bound last); null when none.</summary>
        [NotSerialized] public static VideoPlayerControler? KeyOwner;
        /// <summary>The place from last time offered by the resume button, null when none is offered.</summary>
        [NotSerialized] public double? resumeSeconds;
        [NotSerialized] double _lastSave;

        [NotSerialized] public IPlatformVideoPlayer? surfaceVideoPlayer;
        [NotSerialized] public VideoRenderTarget? surfaceCustomRenderTexture;
        [NotSerialized] public bool isTouchProgress;
        [NotSerialized] public double seekTime;
        [NotSerialized] public IDisposable? TickDisposable;

        [NotSerialized] IPlatformVideoPlayer? _ownPlayer;
        [NotSerialized] IPlatformVideoPlayer? _subscribed;
        [NotSerialized] int _binding;
        // Asked for before a platform player was bound (the controller sets itself up at its first
        // frame): the last address and a play request wait for it.
        [NotSerialized] string? _pendingUrl;
        [NotSerialized] bool _pendingPlay;
        // The orientation of a picture sized from this node on screen (null: a size given by the caller).
        [NotSerialized] ScreenOrientation? _sizedFromNode;
        // A new size on screen seen at the last tick, waiting to hold for one more.
        [NotSerialized] (int Width, int Height) _changingPixelSize;

        /// <summary>Seconds between two refreshes of the time label and the bar.</summary>
        public const double TickSeconds = 0.2;

        protected override void Start()
        {
            HideLoading();
            errorText?.Node.SetActive(false);
            if (surface == null) surface = Node.GetComponent<RawImage>() ?? Node.AddComponent<RawImage>();
            if (!isFullMode) CreateView();
            if (progress != null)
            {
                var press = progress.Node.GetOrAddComponent<PointerPressEvents>();
                press.onPointerDown.AddListener(() =>
                {
                    isTouchProgress = true;
                    DebugUtil.Log("OnPointerDownAsObservable");
                });
                press.onPointerUp.AddListener(() =>
                {
                    isTouchProgress = false;
                    Seek(seekTime);
                });
                progress.onValueChanged.AddListener(progressOnValueChanged);
            }
            play?.onValueChanged.AddListener(PlayOnValueChanged);
            resume?.onClick.AddListener(ResumeOnClick);
            if (resumeSeconds == null) resume?.Node.SetActive(false);
            TickDisposable = Observable.Interval(TimeSpan.FromSeconds(TickSeconds), MainThreadScheduler.Current)
                .Subscribe(_ => Tick());
        }

        protected override void OnDestroy()
        {
            TickDisposable?.Dispose();
            TickDisposable = null;
            SavePlace();
            if (KeyOwner == this) KeyOwner = null;
            Unsubscribe();
            if (surfaceVideoPlayer?.RenderTarget == surfaceCustomRenderTexture && surfaceVideoPlayer != _ownPlayer && surfaceVideoPlayer != null)
                surfaceVideoPlayer.RenderTarget = null;
            _ownPlayer?.Dispose();
            _ownPlayer = null;
            base.OnDestroy();
        }

        /// <summary>
        /// Drives <paramref name="player"/> from now on: listens to its events, shows its state and
        /// gives it a new render target next frame — <paramref name="size"/> when given, otherwise
        /// this node's size on screen in pixels, followed when it changes (sides swapped unless
        /// <paramref name="orientation"/> is portrait).
        /// </summary>
        public void InitPlayeView(IPlatformVideoPlayer player, ScreenOrientation orientation, Vector2? size = null)
        {
            ArgumentNullException.ThrowIfNull(player);
            Unsubscribe();
            surfaceVideoPlayer = player;
            player.EndReached += OnEndReached;
            player.SeekCompleted += OnSeekCompleted;
            player.PrepareCompleted += OnPrepareCompleted;
            player.Error += OnError;
            player.FrameReady += OnFrameReady;
            player.Started += OnStarted;
            _subscribed = player;
            KeyOwner = this;
            player.FitMode = VideoFitMode.FitInside;
            play?.SetIsOnWithoutNotify(player.IsPlaying);
            ApplyEarlyCalls();
            // Taking over a video that already plays: its start has passed, so the cover goes now.
            if (player.IsPlaying && EngineObject.IsAlive(cover)) cover!.Node.SetActive(false);
            var binding = ++_binding;
            Routine.Start(async () =>
            {
                await Frames.Next();
                if (binding != _binding || !EngineObject.IsAlive(this) || surfaceVideoPlayer != player) return;
                CreateRenderTarget(player, orientation, size);
            });
        }

        /// <summary>The address and play request made before a player was bound take effect now.</summary>
        void ApplyEarlyCalls()
        {
            var url = _pendingUrl;
            var playWanted = _pendingPlay;
            _pendingUrl = null;
            _pendingPlay = false;
            if (url != null) SetURL(url);
            if (playWanted) Play();
        }

        /// <summary>Stops driving the platform player (the full-screen window hands it back); the player plays on.</summary>
        public void Unbind()
        {
            _binding++;
            if (KeyOwner == this) KeyOwner = null;
            Unsubscribe();
            // The picture stays the player's target until the next controller gives it its own.
            if (surfaceVideoPlayer != _ownPlayer) surfaceVideoPlayer = null;
        }

        void CreateRenderTarget(IPlatformVideoPlayer player, ScreenOrientation orientation, Vector2? size, bool keepEarlier = true)
        {
            // Handed back (the full-screen window closing), the screen may still be turning: the picture
            // keeps the size it had, and a size that really changed is followed at the ticks.
            var (width, height) = size is { } given ? ClampedSize(given)
                : keepEarlier && _sizedFromNode == orientation && surfaceCustomRenderTexture is { } earlier ? (earlier.Width, earlier.Height)
                : PixelSizeOnScreen(orientation);
            _sizedFromNode = size is null ? orientation : null;
            _changingPixelSize = default;
            DebugUtil.Log(string.Format("[videoPlayer] create PlayerRenderTexture {0}:{1}", width, height));
            surfaceCustomRenderTexture = new VideoRenderTarget(width, height) { Display = surface };
            player.RenderTarget = surfaceCustomRenderTexture;
        }

        /// <summary>
        /// The picture's size in screen pixels (the node's rectangle through the canvas's scale; sides
        /// swapped unless <paramref name="orientation"/> is portrait): decoded at that size, each frame
        /// is drawn as it is instead of being scaled on the main thread, and stays sharp on HiDPI.
        /// </summary>
        (int Width, int Height) PixelSizeOnScreen(ScreenOrientation orientation)
        {
            var scale = Node.LossyScale;
            var rect = Node.RectSize * new Vector2(Math.Abs(scale.X), Math.Abs(scale.Y));
            return ClampedSize(orientation == ScreenOrientation.Portrait ? rect : new Vector2(rect.Y, rect.X));
        }

        static (int Width, int Height) ClampedSize(Vector2 pixels) =>
            (Math.Clamp((int)MathF.Round(pixels.X), 1, VideoRenderTarget.MaxSide), Math.Clamp((int)MathF.Round(pixels.Y), 1, VideoRenderTarget.MaxSide));

        /// <summary>
        /// A picture sized from this node follows its size on screen (a resized window): a new target
        /// once the new size has held for a tick, so a window being dragged does not restart libvlc's
        /// video output at every step.
        /// </summary>
        void FollowPixelSize()
        {
            if (_sizedFromNode is not { } orientation || surfaceVideoPlayer is not { } player || surfaceCustomRenderTexture is not { } target
                || !ReferenceEquals(player.RenderTarget, target))
                return;
            var wanted = PixelSizeOnScreen(orientation);
            if (wanted == (target.Width, target.Height))
            {
                _changingPixelSize = default;
                return;
            }
            if (wanted != _changingPixelSize)
            {
                _changingPixelSize = wanted;
                return;
            }
            CreateRenderTarget(player, orientation, null, keepEarlier: false);
        }

        void Unsubscribe()
        {
            if (_subscribed is not { } p) return;
            p.EndReached -= OnEndReached;
            p.SeekCompleted -= OnSeekCompleted;
            p.PrepareCompleted -= OnPrepareCompleted;
            p.Error -= OnError;
            p.FrameReady -= OnFrameReady;
            p.Started -= OnStarted;
            _subscribed = null;
        }

        void OnSeekCompleted() => SetText(passTime, surfaceVideoPlayer?.Position ?? 0);

        void OnPrepareCompleted()
        {
            HideLoading();
            DebugUtil.Log("[videoPlayer] prepareCompleted");
            SetTimeInfo();
        }

        /// <summary>Shows the play-failed message in place of the picture and logs <paramref name="reason"/>.</summary>
        public void ShowError(string reason) => OnError(reason);

        void OnError(string message)
        {
            DebugUtil.LogError(message);
            // The picture gives way to a message; the rest of the window keeps working.
            HideLoading();
            play?.SetIsOnWithoutNotify(false);
            if (errorText != null)
            {
                errorText.text = PlayFailedText;
                errorText.Node.SetActive(true);
            }
        }

        void OnFrameReady()
        {
            HideLoading();
            if (errorText != null && errorText.Node.ActiveSelf) errorText.Node.SetActive(false);
        }

        void OnStarted()
        {
            if (EngineObject.IsAlive(cover)) cover!.Node.SetActive(false);
        }

        void OnEndReached()
        {
            // Watched to the end: nothing to resume next time.
            VideoResumeStore.Clear(surfaceVideoPlayer?.Url);
            HideResume();
            SetBarFromPosition();
            if (EngineObject.IsAlive(cover)) cover!.Node.SetActive(true);
            DebugUtil.Log("[videoPlayer] EndReached");
            play?.Set(surfaceVideoPlayer?.IsPlaying ?? false, true);
        }

        /// <summary>Makes a platform player of its own (when it has none) and prepares it.</summary>
        public void CreateView()
        {
            if (_ownPlayer == null)
            {
                try
                {
                    _ownPlayer = Platform.CreateVideoPlayer();
                }
                catch (PlatformNotSupportedException e)
                {
                    OnError(e.Message);
                    return;
                }
            }
            InitPlayeView(_ownPlayer, ScreenOrientation.Portrait);
            PlayerPrepare();
        }

        /// <summary>Opens the current source without playing it (nothing before an address is set).</summary>
        public void PlayerPrepare()
        {
            if (surfaceVideoPlayer is { Url: not null } p) p.Prepare();
        }

        /// <summary>Plays <paramref name="url"/> (a full address) from now on.</summary>
        public void SetURL(string url)
        {
            DebugUtil.Log("Player SetURL : " + url);
            SavePlace();
            errorText?.Node.SetActive(false);
            if (surfaceVideoPlayer == null)
            {
                _pendingUrl = url;
                return;
            }
            surfaceVideoPlayer.SetUrl(URLUtility.FormatURL(url));
            OfferResume(surfaceVideoPlayer?.Url);
        }

        /// <summary>Shows "继续播放 mm:ss" when <paramref name="url"/> was left part-way last time.</summary>
        void OfferResume(string? url)
        {
            resumeSeconds = VideoResumeStore.Get(url);
            if (resume == null) return;
            if (resumeSeconds is { } at)
            {
                var label = resume.Node.GetComponentInChildren<Text>(true);
                if (label != null) label.text = ResumeText + " " + VideoTimeText.Format(at);
                resume.Node.SetActive(true);
            }
            else resume.Node.SetActive(false);
        }

        void HideResume()
        {
            resumeSeconds = null;
            if (EngineObject.IsAlive(resume)) resume!.Node.SetActive(false);
        }

        /// <summary>The resume button: plays from the place of last time.</summary>
        public void ResumeOnClick()
        {
            if (resumeSeconds is not { } at) return;
            HideResume();
            Seek(at);
            Play();
        }

        /// <summary>Keeps the current place of a video that was watched part-way (see <see cref="VideoResumeStore"/>).</summary>
        public void SavePlace() => SavePlace(later: false);

        /// <summary>Keeps the current place; <paramref name="later"/> writes it on a worker thread (while playing, so the pictures do not wait for the disk).</summary>
        void SavePlace(bool later)
        {
            if (surfaceVideoPlayer is not { Url: { } url } p || p != _ownPlayer && !isFullMode) return;
            var position = p.Position;
            // A video not yet moved past its start keeps the place it was offered.
            if (position <= VideoResumeStore.MarginSeconds && resumeSeconds != null) return;
            if (!p.IsPrepared && position <= 0) return;
            if (later) VideoResumeStore.SaveLater(url, position, p.Length);
            else VideoResumeStore.Save(url, position, p.Length);
        }

        /// <summary>Shows the picture at <paramref name="url"/> (below "/upFiles/") as the cover; empty clears it.</summary>
        public void SetCoverUrl(string? url)
        {
            if (!EngineObject.IsAlive(cover)) return;
            if (string.IsNullOrEmpty(url))
            {
                cover!.sprite = null;
                return;
            }
            ImageUtility.LoadByUrl(cover, url).Forget();
        }

        /// <summary>Plays; asked before a player is bound, it plays once the controller is set up.</summary>
        public void Play()
        {
            if (surfaceVideoPlayer is not { } p)
            {
                _pendingPlay = true;
                play?.SetIsOnWithoutNotify(true);
                return;
            }
            p.Play();
            play?.SetIsOnWithoutNotify(true);
            if (!p.IsPrepared) ShowLoading();
        }

        public void Pause()
        {
            _pendingPlay = false;
            play?.SetIsOnWithoutNotify(false);
            surfaceVideoPlayer?.Pause();
            SavePlace();
        }

        public void Stop()
        {
            _pendingPlay = false;
            play?.SetIsOnWithoutNotify(false);
            surfaceVideoPlayer?.Stop();
        }

        /// <summary>Moves playback to <paramref name="seconds"/> unless it is there already.</summary>
        public void Seek(double seconds)
        {
            if (surfaceVideoPlayer is { } p && p.Position != seconds) p.Position = seconds;
        }

        public void SetSpeed(float speed)
        {
            if (surfaceVideoPlayer != null) surfaceVideoPlayer.Speed = speed;
        }

        /// <summary>The position in seconds.</summary>
        public double GetTime() => surfaceVideoPlayer?.Position ?? 0;

        /// <summary>The play button changed: on plays, off pauses.</summary>
        public void PlayOnValueChanged(bool isPlay)
        {
            var playing = surfaceVideoPlayer?.IsPlaying ?? false;
            if (isPlay && !playing) Play();
            else if (!isPlay && playing) Pause();
        }

        /// <summary>The bar moved (by a drag or by the tick): the seek target and the label follow it.</summary>
        public void progressOnValueChanged(float value)
        {
            seekTime = (surfaceVideoPlayer?.Length ?? 0) * value;
            SetText(passTime, seekTime);
        }

        /// <summary>Elapsed and total time from the player.</summary>
        /// <summary>The labels and the bar from the player: a controller bound to a video that has ended shows its knob at the end, with the time.</summary>
        public void SetTimeInfo()
        {
            SetText(passTime, surfaceVideoPlayer?.Position ?? 0);
            SetText(totalTime, surfaceVideoPlayer?.Length ?? 0);
            SetBarFromPosition();
        }

        public void ShowLoading() => loadingView?.SetActive(true);

        public void HideLoading() => loadingView?.SetActive(false);

        /// <summary>Space plays or pauses, the arrows jump 5 s back or on; only the controller bound last, and not while a text field has the keyboard.</summary>
        protected override void Update()
        {
            if (KeyOwner != this || surfaceVideoPlayer is not { } p || !Node.ActiveInHierarchy) return;
            if (Qorv.Engine.EventSystems.EventSystem.Current?.CurrentSelected?.GetComponent<InputField>() != null) return;
            if (Input.GetKeyDown(KeyCode.Space))
            {
                if (p.IsPlaying) Pause();
                else Play();
            }
            else if (Input.GetKeyDown(KeyCode.RightArrow)) SeekBy(KeySeekSeconds);
            else if (Input.GetKeyDown(KeyCode.LeftArrow)) SeekBy(-KeySeekSeconds);
        }

        /// <summary>Jumps <paramref name="seconds"/> from the current place (within the video).</summary>
        public void SeekBy(double seconds)
        {
            if (surfaceVideoPlayer is not { } p) return;
            var length = p.Length;
            var target = Math.Max(0, p.Position + seconds);
            if (length > 0) target = Math.Min(target, Math.Max(0, length - 0.5));
            Seek(target);
            SetText(passTime, target);
        }

        /// <summary>Five times a second: the elapsed time and, while playing, the bar (left alone during a drag).</summary>
        void Tick()
        {
            if (isTouchProgress || !IsActiveAndEnabled) return;
            try
            {
                FollowPixelSize();
                SetText(passTime, surfaceVideoPlayer?.Position ?? 0);
                if (surfaceVideoPlayer is { IsPlaying: true } p)
                {
                    SetBarFromPosition();
                    // Playing on from the start: the offer of last time's place lapses after a while.
                    if (resumeSeconds != null && p.Position > VideoResumeStore.MarginSeconds * 2) HideResume();
                    var now = Runtime?.Time ?? 0;
                    if (now - _lastSave >= SaveEverySeconds)
                    {
                        _lastSave = now;
                        SavePlace(later: true);
                    }
                }
            }
            catch (Exception e)
            {
                DebugUtil.LogError("[videoPlayer] tick: " + e);
            }
        }

        void SetBarFromPosition()
        {
            if (progress == null || surfaceVideoPlayer is not { } p) return;
            var length = p.Length;
            progress.value = length > 0 ? (float)Math.Clamp(p.Position / length, 0, 1) : 0;
        }

        static void SetText(Text? label, double seconds)
        {
            if (EngineObject.IsAlive(label)) label!.text = VideoTimeText.Format(seconds);
        }
    }
}
