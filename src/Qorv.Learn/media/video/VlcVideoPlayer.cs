using LibVLCSharp.Shared;
using VlcMedia = LibVLCSharp.Shared.Media;
using Qorv.Engine;
using Qorv.Engine.Scheduling;

namespace com.qorv.game
{
    /// <summary>
    /// The video player on the system's libvlc: the playback state machine (opening, playing,
    /// pausing, jumps, speed, looping, ends and failures) on the main thread, to which libvlc's
    /// events are posted. The frames go through <see cref="VlcFramePipeline"/>, on libvlc's threads.
    /// </summary>
    /// <remarks>
    /// Opening a source always starts paused (that is the prepare step): once it is open, the
    /// picture's size is known before the first frame is scaled, and a play request resumes it.
    /// </remarks>
    public sealed class VlcVideoPlayer : IPlatformVideoPlayer
    {
        enum SourceState { Closed, Opening, Open, Ended, Failed }

        readonly Dispatcher _dispatcher;
        readonly LibVLC _vlc;
        readonly MediaPlayer _player;

        VlcMedia? _media;
        string? _url;
        SourceState _state;
        bool _everPrepared;
        bool _wantPlaying;
        bool _startPending;
        bool _seekPending;
        bool _rateAfterSeek;
        long _seekTargetMs;
        // The last time libvlc played to (written on its thread): an end well before the length is a lost stream.
        long _lastTimeMs;
        // libvlc's own time as it last told it (its thread), for the frame clock: no call into libvlc per frame.
        long _vlcTimeMs;
        long _seekFromMs;
        double? _startAt;
        double _knownLength;
        float _speed = 1f;
        bool _looping;
        // The open source was given libvlc's repeat: it never ends by itself.
        bool _openedLooping;
        readonly VlcFramePipeline _frames;
        // The position of a source whose libvlc clock stands still (no sound track over HTTP).
        readonly FrameClock _clock = new();
        bool _disposed;
        // The position when the player was disposed, told to late readers instead of asking libvlc.
        double _lastPosition;

        // Events of libvlc carry the session they belong to; a stop or a new source starts a new one.
        int _session;

        /// <summary>Creates a player whose events go to the current engine runtime's main thread.</summary>
        /// <exception cref="PlatformNotSupportedException">libvlc is not installed.</exception>
        public VlcVideoPlayer()
            : this((EngineRuntime.Current ?? throw new InvalidOperationException("a video player needs the engine runtime of the main thread")).Dispatcher)
        {
        }

        /// <summary>Creates a player whose events and frame uploads are posted to <paramref name="mainThread"/>.</summary>
        /// <exception cref="PlatformNotSupportedException">libvlc is not installed.</exception>
        public VlcVideoPlayer(Dispatcher mainThread)
        {
            _dispatcher = mainThread ?? throw new ArgumentNullException(nameof(mainThread));
            _vlc = VlcRuntime.Instance;
            _player = new MediaPlayer(_vlc);
            _frames = new VlcFramePipeline(_player, mainThread, OnFrameShown);
            _onPaused = (_, _) => PostEvent(OnVlcPaused);
            _onPlaying = (_, _) => PostEvent(OnVlcPlaying);
            _onEndReached = (_, _) => PostEvent(OnVlcEndReached);
            _onError = (_, _) => PostEvent(OnVlcError);
            _onTimeChanged = (_, e) =>
            {
                Volatile.Write(ref _lastTimeMs, e.Time);
                Volatile.Write(ref _vlcTimeMs, e.Time);
                if (Volatile.Read(ref _rateAfterSeek)) PostEvent(() => OnVlcTimeChanged(e.Time));
            };
            _player.Paused += _onPaused;
            _player.Playing += _onPlaying;
            _player.EndReached += _onEndReached;
            _player.EncounteredError += _onError;
            _player.TimeChanged += _onTimeChanged;
        }

        // libvlc's event manager holds its handlers by strong handles until they are taken off: a
        // player disposed with them on stays reachable, and with it the window that showed it.
        readonly EventHandler<EventArgs> _onPaused, _onPlaying, _onEndReached, _onError;
        readonly EventHandler<MediaPlayerTimeChangedEventArgs> _onTimeChanged;

        void DetachEvents()
        {
            _player.Paused -= _onPaused;
            _player.Playing -= _onPlaying;
            _player.EndReached -= _onEndReached;
            _player.EncounteredError -= _onError;
            _player.TimeChanged -= _onTimeChanged;
        }

        public string? Url => _url;

        public event Action? PrepareCompleted;
        public event Action? Started;
        public event Action? FrameReady;
        public event Action? SeekCompleted;
        public event Action? EndReached;
        public event Action<string>? Error;

        public bool IsPlaying => _wantPlaying && _state is SourceState.Opening or SourceState.Open;

        public bool IsPrepared => _state == SourceState.Open;

        public double Length
        {
            get
            {
                // A disposed libvlc player must not be read (it takes the process down): the last length it told.
                if (_disposed) return _knownLength;
                var ms = _state is SourceState.Open or SourceState.Opening or SourceState.Ended ? _player.Length : -1;
                if (ms > 0) _knownLength = ms / 1000.0;
                return _knownLength;
            }
        }

        public double Position
        {
            get
            {
                if (_disposed) return _lastPosition;
                switch (_state)
                {
                    case SourceState.Ended:
                        return _startAt ?? Length;
                    case SourceState.Open:
                        if (_startAt is { } pending) return pending;
                        var ms = _player.Time;
                        if (_clock.Stalled && !_seekPending && _clock.Milliseconds > ms) ms = _clock.Milliseconds;
                        return ms > 0 ? ms / 1000.0 : 0;
                    default:
                        return _startAt ?? 0;
                }
            }
            set
            {
                ThrowIfDisposed();
                if (double.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), "the position is not a number");
                var length = Length;
                var seconds = Math.Max(0, length > 0 ? Math.Min(value, length) : value);
                if (_state == SourceState.Open && _wantPlaying)
                {
                    SeekPlaying(seconds);
                }
                else
                {
                    // Not open: the next opening starts there. Paused: the jump waits for the
                    // resume (libvlc shows no frame while paused, and after a jump made while paused
                    // it races through the first seconds when the speed is not 1).
                    _startAt = seconds;
                    PostEvent(() => SeekCompleted?.Invoke());
                }
            }
        }

        public float Speed
        {
            get => _speed;
            set
            {
                ThrowIfDisposed();
                if (!(value > 0) || value > 16) throw new ArgumentOutOfRangeException(nameof(value), "a playback speed between 0 and 16");
                _speed = value;
                if (!_rateAfterSeek) _player.SetRate(value);
            }
        }

        /// <summary>
        /// Starts again from the beginning at the end. It is given to libvlc when the source opens:
        /// turned on while a source plays, it takes hold at its end. Turned off while a source that
        /// loops is open, that source opens again where it is without libvlc's repeat (playing or
        /// paused as it was), so the clip playing now ends at its end.
        /// </summary>
        public bool Looping
        {
            get => _looping;
            set
            {
                if (_looping == value) return;
                _looping = value;
                if (!value && _openedLooping && !_disposed && _state is SourceState.Opening or SourceState.Open) OpenAgainWithoutRepeat();
            }
        }

        /// <summary>Times libvlc was asked to repeat a looping source before it ends (its largest count).</summary>
        public const int LibVlcRepeatCount = 65535;

        /// <summary>Times a source was opened (a looping source is opened once, not at each loop).</summary>
        public int SourceOpenings { get; private set; }

        public VideoFitMode FitMode
        {
            get => _frames.FitMode;
            set
            {
                if (_frames.FitMode == value) return;
                _frames.FitMode = value;
                RestartVideoOutputIfItsLayoutChanged();
            }
        }

        public VideoRenderTarget? RenderTarget
        {
            get => _frames.Target;
            set
            {
                if (ReferenceEquals(_frames.Target, value)) return;
                _frames.Target = value;
                RestartVideoOutputIfItsLayoutChanged();
            }
        }

        public void SetUrl(string url)
        {
            ThrowIfDisposed();
            if (string.IsNullOrWhiteSpace(url)) throw new ArgumentException("the video address is empty", nameof(url));
            if (url == _url) return;
            CloseSource();
            _url = url;
            _everPrepared = false;
            _knownLength = 0;
            _startAt = null;
        }

        public void Prepare()
        {
            ThrowIfDisposed();
            if (_state is SourceState.Closed or SourceState.Ended or SourceState.Failed) OpenSource();
        }

        public void Play()
        {
            ThrowIfDisposed();
            _wantPlaying = true;
            _startPending = true;
            switch (_state)
            {
                case SourceState.Opening:
                    break; // it resumes once open
                case SourceState.Open:
                    Resume();
                    break;
                default:
                    OpenSource();
                    break;
            }
        }

        public void Pause()
        {
            ThrowIfDisposed();
            _wantPlaying = false;
            _startPending = false;
            if (_state == SourceState.Open) _player.SetPause(true);
        }

        public void Stop()
        {
            ThrowIfDisposed();
            CloseSource();
            _startAt = null;
        }

        public void Dispose()
        {
            if (_disposed) return;
            _lastPosition = Position;
            _disposed = true;
            Interlocked.Increment(ref _session);
            _player.Stop();
            DetachEvents();
            _player.Dispose();
            _media?.Dispose();
            _media = null;
            _frames.Release();
        }

        void OpenSource()
        {
            if (_url is null) throw new InvalidOperationException("no video address set");
            CloseSource(keepWish: true);
            var media = Uri.TryCreate(_url, UriKind.Absolute, out var uri) && !uri.IsFile
                ? new VlcMedia(_vlc, _url, FromType.FromLocation)
                : new VlcMedia(_vlc, uri?.LocalPath ?? _url, FromType.FromPath);
            media.AddOption(":start-paused");
            if (Looping)
            {
                // libvlc goes back to the start itself and keeps the source open: opening it again
                // at each end costs memory every time. The count is libvlc's largest; past it the end
                // comes and the source is opened again.
                media.AddOption(":input-repeat=" + LibVlcRepeatCount.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
            // libvlc's repeat goes back to the start time, not the start: a looping source jumps on resume instead.
            if (_startAt is > 0 and var start && !Looping)
                media.AddOption(":start-time=" + start.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture));
            SourceOpenings++;
            Volatile.Write(ref _lastTimeMs, 0);
            Volatile.Write(ref _vlcTimeMs, 0);
            _clock.Reset();
            _openedLooping = Looping;
            _media = media;
            _player.Media = media;
            _state = SourceState.Opening;
            if (!_player.Play())
            {
                _state = SourceState.Failed;
                _wantPlaying = false;
                var message = "cannot play " + _url + ": " + (VlcRuntime.RecentError ?? "libvlc refused the source");
                PostEvent(() => Error?.Invoke(message));
            }
            _player.SetRate(_speed);
        }

        /// <summary>
        /// libvlc reads its repeat only when a source opens: to end the clip playing now at its end,
        /// the source opens again at the current place without it. A jump still waiting for the
        /// resume is where it opens. Started is not raised again (the wish to play was kept).
        /// </summary>
        void OpenAgainWithoutRepeat()
        {
            if (_state == SourceState.Open && _startAt is null)
            {
                var ms = _seekPending ? _seekTargetMs : _player.Time;
                if (ms > 0) _startAt = ms / 1000.0;
            }
            var announced = _seekPending;
            OpenSource();
            // A jump under way is made by the opening: it lands where it was going.
            if (announced) PostEvent(() => SeekCompleted?.Invoke());
        }

        /// <summary>Stops libvlc (it waits for its threads) and forgets the source's playing state.</summary>
        void CloseSource(bool keepWish = false)
        {
            // Events raised while libvlc stops belong to neither the old source nor the next one.
            Interlocked.Increment(ref _session);
            if (_state != SourceState.Closed) _player.Stop();
            Interlocked.Increment(ref _session);
            _media?.Dispose();
            _media = null;
            _state = SourceState.Closed;
            _seekPending = false;
            _rateAfterSeek = false;
            if (!keepWish)
            {
                _wantPlaying = false;
                _startPending = false;
            }
        }

        void OnVlcPaused()
        {
            if (_state != SourceState.Opening) return;
            // Open and paused at the start: the picture's size and the length are known now.
            foreach (var track in _media?.Tracks ?? [])
            {
                if (track.TrackType != TrackType.Video || track.Data.Video.Width == 0) continue;
                var width = (int)track.Data.Video.Width;
                var sarNum = track.Data.Video.SarNum;
                var sarDen = track.Data.Video.SarDen;
                if (sarNum > 0 && sarDen > 0 && sarNum != sarDen) width = (int)Math.Round(width * (double)sarNum / sarDen);
                var height = (int)track.Data.Video.Height;
                // A phone video held upright is stored as landscape frames with a rotation flag;
                // libvlc turns the picture, so its box is turned too.
                if (track.Data.Video.Orientation is VideoOrientation.LeftTop or VideoOrientation.LeftBottom
                    or VideoOrientation.RightTop or VideoOrientation.RightBottom)
                    (width, height) = (height, width);
                _frames.SetSourceSize(width, height);
                break;
            }
            if (_media is { } media && media.Tracks.Length == 0)
            {
                // libvlc opens nearly anything; a source with neither picture nor sound is not a video.
                Fail("cannot play " + _url + ": " + (VlcRuntime.RecentError ?? "no picture or sound in it (not a video)"));
                return;
            }
            _state = SourceState.Open;
            _ = Length;
            // Opened where it was asked to start; otherwise the jump waits for the resume.
            if (_startAt is { } start && Math.Abs(_player.Time / 1000.0 - start) <= 0.5) _startAt = null;
            if (!_everPrepared)
            {
                _everPrepared = true;
                PrepareCompleted?.Invoke();
            }
            if (_wantPlaying && _state == SourceState.Open) Resume();
        }

        void Resume()
        {
            _player.SetPause(false);
            if (_startAt is { } start)
            {
                _startAt = null;
                SeekPlaying(start);
                _seekPending = false; // its completion was reported when it was asked for
            }
        }

        /// <summary>Jumps while playing; the first frame from after the jump completes it.</summary>
        void SeekPlaying(double seconds)
        {
            // libvlc lands too far when it jumps at a speed other than 1 (it then races through
            // what it skipped): jump at normal speed, and the speed comes back once playback has
            // gone on from the new place.
            if (_speed != 1f)
            {
                _player.SetRate(1f);
                _rateAfterSeek = true;
            }
            _seekTargetMs = (long)Math.Round(seconds * 1000);
            _seekFromMs = _player.Time;
            _player.Time = _seekTargetMs;
            _seekPending = true;
            _clock.Reset();
        }

        void OnVlcPlaying()
        {
            if (_state != SourceState.Open || !_wantPlaying || !_startPending) return;
            _startPending = false;
            Started?.Invoke();
        }

        /// <summary>
        /// Whether libvlc's time <paramref name="milliseconds"/> is from after the jump. libvlc makes
        /// a jump on its input thread, later: until then its time (and the frames it shows) are
        /// still from where it was before, so a time counts once it is nearer the target than
        /// where the jump started.
        /// </summary>
        bool SeekLanded(long milliseconds)
        {
            if (milliseconds < 0) return false;
            var toTarget = Math.Abs(milliseconds - _seekTargetMs);
            return toTarget <= 250 || toTarget < Math.Abs(milliseconds - _seekFromMs);
        }

        /// <summary>Playing on from where a jump landed: the speed the jump set aside comes back.</summary>
        void OnVlcTimeChanged(long milliseconds)
        {
            if (!_rateAfterSeek || milliseconds < _seekTargetMs + 200 || !SeekLanded(milliseconds)) return;
            _rateAfterSeek = false;
            _player.SetRate(_speed);
        }

        /// <summary>How far before its length a source may end and still count as played to its end.</summary>
        public const long EarlyEndToleranceMilliseconds = 2000;

        void OnVlcEndReached()
        {
            if (_state != SourceState.Open && _state != SourceState.Opening) return;
            // libvlc ends a stream whose server went away as if the video were over: it is not, and
            // the student must be told (and the place in it kept) instead.
            var length = _player.Length;
            var playedTo = Volatile.Read(ref _lastTimeMs);
            if (!_seekPending && length > 0 && playedTo < length - EarlyEndToleranceMilliseconds)
            {
                Fail(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"cannot play {_url} on: the stream ended at {playedTo / 1000.0:F1} s of {length / 1000.0:F1} s (the connection was lost)"));
                return;
            }
            if (Looping && _wantPlaying)
            {
                // Past libvlc's repeats, or a source opened before it was set to loop: libvlc cannot
                // restart from its own end, so the source opens again from the start.
                _startAt = null;
                OpenSource();
                return;
            }
            _state = SourceState.Ended;
            _wantPlaying = false;
            _startPending = false;
            if (_seekPending)
            {
                // a jump to (or past) the end lands there
                _seekPending = false;
                SeekCompleted?.Invoke();
            }
            EndReached?.Invoke();
        }

        void OnVlcError()
        {
            if (_state is SourceState.Closed or SourceState.Failed) return;
            Fail("cannot play " + _url + ": " + (VlcRuntime.RecentError ?? "the source could not be opened or decoded"));
        }

        void Fail(string message)
        {
            CloseSource();
            _state = SourceState.Failed;
            Error?.Invoke(message);
        }

        /// <summary>Runs <paramref name="handler"/> on the main thread, unless the source it belongs to is gone by then.</summary>
        void PostEvent(Action handler)
        {
            var session = Volatile.Read(ref _session);
            _dispatcher.Post(() =>
            {
                if (_disposed || session != _session) return;
                handler();
            });
        }

        /// <summary>
        /// A new target size or fit needs new frame buffers, which libvlc sets up only when it creates
        /// a video output: switch the video track off and on (playback and sound go on), then jump to
        /// where it was so that decoding restarts at a key frame instead of drawing broken pictures.
        /// </summary>
        void RestartVideoOutputIfItsLayoutChanged()
        {
            if (_state != SourceState.Open || _frames.Target is null || !_frames.OutputLayoutIsStale()) return;
            var track = _player.VideoTrack;
            if (track < 0) return;
            var time = _player.Time;
            _player.SetVideoTrack(-1);
            _player.SetVideoTrack(track);
            if (time > 0) _player.Time = time;
        }

        /// <summary>Milliseconds between the decoder finishing the frame shown last and its upload on the main thread.</summary>
        public double LastFrameAgeMilliseconds => _frames.LastFrameAgeMilliseconds;

        /// <summary>Main-thread milliseconds of the last upload (the swap and the copy into the picture).</summary>
        public double LastUploadMilliseconds => _frames.LastUploadMilliseconds;

        /// <summary>Decoded frames never shown because a newer one was ready first.</summary>
        public long FramesSkipped => _frames.FramesSkipped;

        void OnFrameShown()
        {
            _clock.FrameShown(Volatile.Read(ref _vlcTimeMs), _rateAfterSeek ? 1f : _speed, (long)(_knownLength * 1000));
            // The end of a source that never told its time is judged by the frames shown.
            if (_clock.Stalled && _clock.Milliseconds > Volatile.Read(ref _lastTimeMs)) Volatile.Write(ref _lastTimeMs, _clock.Milliseconds);
            // The first frame shown once the jump has landed completes it (one shown before is from
            // where playback was).
            if (_seekPending && SeekLanded(_player.Time))
            {
                _seekPending = false;
                SeekCompleted?.Invoke();
            }
            FrameReady?.Invoke();
        }

        void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);
    }
}
