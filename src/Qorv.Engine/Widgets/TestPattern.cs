namespace Qorv.Engine.Widgets;

/// <summary>
/// Feeds the <see cref="RawImage"/> on its node with moving RGBA frames (colour bands and a ball),
/// the way a video or camera source does: the gallery shows raw frames with it, and tests can use
/// it as a picture source that changes over time.
/// </summary>
public class TestPattern : Component
{
    [SerializeField] int m_Width = 160;
    [SerializeField] int m_Height = 90;
    [SerializeField] float m_FramesPerSecond = 30;

    RawImage? _target;
    byte[] _pixels = [];
    double _nextFrame;
    int _frame;

    [NotSerialized] public int width { get => m_Width; set => m_Width = Math.Max(1, value); }
    [NotSerialized] public int height { get => m_Height; set => m_Height = Math.Max(1, value); }
    [NotSerialized] public float framesPerSecond { get => m_FramesPerSecond; set => m_FramesPerSecond = value; }

    /// <summary>Frames made so far.</summary>
    public int frameCount => _frame;

    protected override void OnEnable()
    {
        _target = GetComponent<RawImage>();
        _nextFrame = 0;
        Produce(Runtime?.UnscaledTime ?? 0);
    }

    protected override void Update()
    {
        var now = Runtime?.UnscaledTime ?? 0;
        if (m_FramesPerSecond <= 0) return;
        if (now < _nextFrame)
        {
            Runtime?.RequestFrameIn(_nextFrame - now);
            return;
        }
        Produce(now);
    }

    void Produce(double now)
    {
        if (_target == null) return;
        _nextFrame = now + (m_FramesPerSecond > 0 ? 1.0 / m_FramesPerSecond : double.MaxValue);
        int w = m_Width, h = m_Height;
        if (_pixels.Length != w * h * 4) _pixels = new byte[w * h * 4];
        var t = (float)now;
        var ballX = (0.5f + 0.35f * MathF.Sin(t * 1.7f)) * w;
        var ballY = (0.5f + 0.30f * MathF.Cos(t * 1.3f)) * h;
        var r2 = h * h / 36f;
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            var i = (y * w + x) * 4;
            var band = (x + y + t * 40) / (w / 3f);
            var p = band - MathF.Floor(band);
            // Blue to violet bands, drifting.
            byte r = (byte)(47 + 80 * p), g = (byte)(107 - 40 * p), b = 255;
            var dx = x - ballX;
            var dy = y - ballY;
            if (dx * dx + dy * dy < r2) (r, g, b) = ((byte)255, (byte)154, (byte)92);
            _pixels[i] = r;
            _pixels[i + 1] = g;
            _pixels[i + 2] = b;
            _pixels[i + 3] = 255;
        }
        _target.SetPixels(_pixels, w, h);
        _frame++;
    }
}
