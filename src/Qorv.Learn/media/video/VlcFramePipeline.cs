using System.Runtime.InteropServices;
using LibVLCSharp.Shared;
using Qorv.Engine.Scheduling;

namespace com.qorv.game
{
    /// <summary>
    /// The frames of a <see cref="VlcVideoPlayer"/>: libvlc decodes and scales each frame on its
    /// own threads straight into a frame buffer of the render target's size (32-bit RGB, which is
    /// BGRA in memory); the main thread, woken by a posted step, takes only the newest finished
    /// frame and hands it to the render target. Everything shared with libvlc's threads is here,
    /// under one lock; the playback state machine stays on the main thread in the player.
    /// </summary>
    internal sealed class VlcFramePipeline
    {
        /// <summary>Frame buffers of one video output: the target size and where the scaled picture lies in it.</summary>
        sealed record FrameLayout(int Width, int Height, int PictureWidth, int PictureHeight, int X, int Y, int Generation)
        {
            public int Stride => Width * 4;

            // Spare rows below the frame: the scaler may write a little past the last visible row.
            public int BufferLength => Stride * (Height + 16);

            public int PictureOffset => Y * Stride + X * 4;
        }

        /// <summary>One video output of libvlc (a new one comes with each format): its layout and the buffer it writes.</summary>
        sealed class VideoOutput(FrameLayout layout, byte[] writing)
        {
            public FrameLayout Layout { get; } = layout;
            public byte[] Writing { get; set; } = writing;
        }

        readonly Dispatcher _dispatcher;
        readonly Action _frameShown;

        // libvlc keeps only native pointers to these: they live as long as the pipeline.
        readonly MediaPlayer.LibVLCVideoFormatCb _formatCallback;
        readonly MediaPlayer.LibVLCVideoCleanupCb _cleanupCallback;
        readonly MediaPlayer.LibVLCVideoLockCb _lockCallback;
        readonly MediaPlayer.LibVLCVideoDisplayCb _displayCallback;
        readonly Action _uploadFrame;

        // Shared with libvlc's threads, under _frameLock.
        readonly object _frameLock = new();
        VideoOutput? _output;
        VideoOutput? _lastOutput;
        byte[]? _ready;
        long _readyNumber;
        long _shownNumber;
        bool _uploadPosted;
        byte[]? _shown;
        int _shownGeneration = -1;
        int _generation;
        long _readyAt;
        (int Width, int Height) _sourceSize;
        (int Width, int Height) _targetSize;
        VideoFitMode _fitMode = VideoFitMode.FitInside;
        bool _released;

        // Main thread only.
        VideoRenderTarget? _target;

        /// <summary>
        /// Sets <paramref name="player"/>'s video output to this pipeline; uploads are posted to
        /// <paramref name="mainThread"/>, and <paramref name="frameShown"/> runs there after each.
        /// </summary>
        public VlcFramePipeline(MediaPlayer player, Dispatcher mainThread, Action frameShown)
        {
            _dispatcher = mainThread;
            _frameShown = frameShown;
            _formatCallback = OnVideoFormat;
            _cleanupCallback = OnVideoCleanup;
            _lockCallback = OnLockFrame;
            _displayCallback = OnDisplayFrame;
            _uploadFrame = UploadNewestFrame;
            player.SetVideoFormatCallbacks(_formatCallback, _cleanupCallback);
            player.SetVideoCallbacks(_lockCallback, null, _displayCallback);
        }

        /// <summary>Milliseconds between the decoder finishing the frame shown last and its upload on the main thread.</summary>
        public double LastFrameAgeMilliseconds { get; private set; }

        /// <summary>Main-thread milliseconds of the last upload (the swap and the copy into the picture).</summary>
        public double LastUploadMilliseconds { get; private set; }

        /// <summary>Decoded frames never shown because a newer one was ready first.</summary>
        public long FramesSkipped { get; private set; }

        public VideoRenderTarget? Target
        {
            get => _target;
            set
            {
                _target = value;
                lock (_frameLock) _targetSize = value is null ? default : (value.Width, value.Height);
            }
        }

        public VideoFitMode FitMode
        {
            get { lock (_frameLock) return _fitMode; }
            set { lock (_frameLock) _fitMode = value; }
        }

        /// <summary>The picture's display size (sample aspect applied), once the source has told it.</summary>
        public void SetSourceSize(int width, int height)
        {
            lock (_frameLock) _sourceSize = (width, height);
        }

        /// <summary>Whether the current video output was set up for another target size or fit than the one wanted now.</summary>
        public bool OutputLayoutIsStale()
        {
            lock (_frameLock)
            {
                if (_output?.Layout is not { } layout) return false;
                return ComputeLayout(layout.PictureWidth, layout.PictureHeight, layout.Generation) != layout;
            }
        }

        /// <summary>Lets go of the frame buffers; frames libvlc still finishes are dropped.</summary>
        public void Release()
        {
            lock (_frameLock)
            {
                _released = true;
                _ready = _shown = null;
                _output = _lastOutput = null;
            }
        }

        /// <summary>Where the picture goes inside the target (under _frameLock).</summary>
        FrameLayout ComputeLayout(int decodedWidth, int decodedHeight, int generation)
        {
            var (sw, sh) = _sourceSize.Width > 0 ? _sourceSize : (decodedWidth, decodedHeight);
            var (tw, th) = _targetSize.Width > 0 ? _targetSize : (sw, sh);
            int pw = tw, ph = th;
            if (_fitMode == VideoFitMode.FitInside && sw > 0 && sh > 0)
            {
                if ((long)sw * th > (long)sh * tw) ph = Math.Max(1, (int)Math.Round((double)tw * sh / sw));
                else pw = Math.Max(1, (int)Math.Round((double)th * sw / sh));
                // even sizes keep the colour planes of the scaler aligned
                pw = Math.Max(2, pw & ~1);
                ph = Math.Max(2, ph & ~1);
                pw = Math.Min(pw, tw);
                ph = Math.Min(ph, th);
            }
            return new FrameLayout(tw, th, pw, ph, (tw - pw) / 2, (th - ph) / 2, generation);
        }

        // ---- libvlc's video output threads ----

        // libvlc runs one video output at a time per player: a new format comes after the old
        // output's clean-up. The binding keeps the opaque pointer for itself, so the current output
        // is a field rather than libvlc's opaque value.
        uint OnVideoFormat(ref IntPtr opaque, IntPtr chroma, ref uint width, ref uint height, ref uint pitches, ref uint lines)
        {
            VideoOutput output;
            lock (_frameLock)
            {
                var layout = ComputeLayout((int)width, (int)height, ++_generation);
                output = new VideoOutput(layout, NewFrameBuffer(layout));
                _output = _lastOutput = output;
                _ready = NewFrameBuffer(layout);
            }
            Marshal.Copy("RV32"u8.ToArray(), 0, chroma, 4);
            width = (uint)output.Layout.PictureWidth;
            height = (uint)output.Layout.PictureHeight;
            pitches = (uint)output.Layout.Stride;
            lines = (uint)output.Layout.PictureHeight;
            return 1;
        }

        void OnVideoCleanup(ref IntPtr opaque)
        {
            lock (_frameLock) _output = null;
        }

        IntPtr OnLockFrame(IntPtr opaque, IntPtr planes)
        {
            lock (_frameLock)
            {
                var output = _output ?? _lastOutput ?? throw new InvalidOperationException("libvlc asked for a frame buffer before setting its format");
                // Frame buffers live on the pinned heap: the address stays valid while libvlc writes.
                Marshal.WriteIntPtr(planes, Marshal.UnsafeAddrOfPinnedArrayElement(output.Writing, output.Layout.PictureOffset));
                return IntPtr.Zero;
            }
        }

        void OnDisplayFrame(IntPtr opaque, IntPtr picture)
        {
            lock (_frameLock)
            {
                if (_output is not { } output || _ready is null) return;
                // The finished frame becomes the newest; the writer gets the older spare.
                (output.Writing, _ready) = (_ready, output.Writing);
                _readyNumber++;
                _readyAt = System.Diagnostics.Stopwatch.GetTimestamp();
                if (_uploadPosted) return;
                _uploadPosted = true;
            }
            _dispatcher.Post(_uploadFrame);
        }

        // ---- main thread ----

        void UploadNewestFrame()
        {
            var started = System.Diagnostics.Stopwatch.GetTimestamp();
            byte[] frame;
            lock (_frameLock)
            {
                _uploadPosted = false;
                if (_released || _readyNumber == _shownNumber || _output?.Layout is not { } layout || _ready is null) return;
                if (_shownNumber > 0 && _readyNumber - _shownNumber > 1) FramesSkipped += _readyNumber - _shownNumber - 1;
                _shownNumber = _readyNumber;
                LastFrameAgeMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(_readyAt, started).TotalMilliseconds;
                var target = _target;
                if (target is null || (target.Width, target.Height) != (layout.Width, layout.Height))
                {
                    // No target, or one whose output is being set up: the frame is only counted.
                    frame = null!;
                }
                else
                {
                    frame = _ready;
                    // The decoder gets back the array the target shows now, when it has this layout.
                    _ready = _shownGeneration == layout.Generation && _shown is { } spare && spare.Length == layout.BufferLength
                        ? spare
                        : NewFrameBuffer(layout);
                    _shown = frame;
                    _shownGeneration = layout.Generation;
                }
            }
            if (frame is not null) _target!.Present(frame);
            LastUploadMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            _frameShown();
        }

        static byte[] NewFrameBuffer(FrameLayout layout)
        {
            var buffer = GC.AllocateUninitializedArray<byte>(layout.BufferLength, pinned: true);
            // opaque black: the bars around a fitted picture
            MemoryMarshal.Cast<byte, uint>(buffer.AsSpan()).Fill(BitConverter.IsLittleEndian ? 0xFF000000u : 0x000000FFu);
            return buffer;
        }
    }
}
