using Qorv.Engine;
using Qorv.Engine.Widgets;

namespace com.qorv.game
{
    /// <summary>
    /// The off-screen picture a video player draws into: a pixel size and the newest frame, shown by
    /// a raw image on screen. The player hands it whole frames on the main thread.
    /// </summary>
    public sealed class VideoRenderTarget
    {
        /// <summary>Largest side accepted: beyond it a frame buffer would be absurd for a screen.</summary>
        public const int MaxSide = 8192;

        byte[]? _pixels;
        RawImage? _display;

        public VideoRenderTarget(int width, int height)
        {
            if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide)
                throw new ArgumentOutOfRangeException(nameof(width), $"a render target of {width}x{height} pixels");
            Width = width;
            Height = height;
        }

        public int Width { get; }
        public int Height { get; }

        /// <summary>The picture element showing this target; it gets the current frame at once and every new one.</summary>
        public RawImage? Display
        {
            get => _display;
            set
            {
                _display = value;
                if (_pixels is not null) Show();
            }
        }

        /// <summary>Frames received so far.</summary>
        public long FrameCount { get; private set; }

        /// <summary>True once a frame has arrived.</summary>
        public bool HasFrame => _pixels is not null;

        /// <summary>The current frame as RGBA (width × height × 4 bytes, top row first); empty before the first frame.</summary>
        public byte[] CopyRgba()
        {
            if (_pixels is null) return [];
            var rgba = new byte[Width * Height * 4];
            for (var i = 0; i < rgba.Length; i += 4)
            {
                rgba[i] = _pixels[i + 2];
                rgba[i + 1] = _pixels[i + 1];
                rgba[i + 2] = _pixels[i];
                rgba[i + 3] = _pixels[i + 3];
            }
            return rgba;
        }

        /// <summary>
        /// Takes a new BGRA frame of this target's size (the array becomes the target's) and shows it;
        /// returns the previous frame's array for the player to reuse, or null.
        /// </summary>
        internal byte[]? Present(byte[] bgra)
        {
            if (bgra.Length < Width * Height * 4) throw new ArgumentException("the frame is smaller than the target", nameof(bgra));
            var previous = _pixels;
            _pixels = bgra;
            FrameCount++;
            Show();
            return previous;
        }

        void Show()
        {
            if (_pixels is not null && EngineObject.IsAlive(_display))
                _display!.SetPixels(_pixels.AsSpan(0, Width * Height * 4), Width, Height, Width * 4, PixelFormat.OpaqueBgra32);
        }
    }
}
