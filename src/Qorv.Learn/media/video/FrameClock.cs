using System.Diagnostics;

namespace com.qorv.game
{
    /// <summary>
    /// The position of a video whose own clock stands still while its pictures move on. libvlc
    /// takes its clock from the sound: a file without a sound track, played over HTTP, reports
    /// 0.25 s for as long as it plays. When libvlc's time has not moved for
    /// <see cref="StallMilliseconds"/> while frames keep being shown, the position is counted on
    /// from the last time libvlc gave, by the time between the frames shown (at the playing speed;
    /// a gap of more than half a second, a pause, counts for nothing). Main thread only.
    /// </summary>
    public sealed class FrameClock
    {
        public const long StallMilliseconds = 600;
        private const double LongestFrameGapMilliseconds = 500;

        private long _vlcMs = -1;
        private long _vlcChangedAt;
        private long _lastFrameAt;
        private double _countedMs;

        /// <summary>True when libvlc's time stands still while frames are shown: <see cref="Milliseconds"/> is then the position.</summary>
        public bool Stalled { get; private set; }

        /// <summary>The position counted from the frames, in milliseconds.</summary>
        public long Milliseconds => (long)_countedMs;

        /// <summary>Forgets everything: a new source, or a jump.</summary>
        public void Reset()
        {
            _vlcMs = -1;
            _lastFrameAt = 0;
            _countedMs = 0;
            Stalled = false;
        }

        /// <summary>A frame was shown while libvlc said <paramref name="vlcMilliseconds"/>, playing at <paramref name="speed"/>.</summary>
        public void FrameShown(long vlcMilliseconds, float speed, long lengthMilliseconds, long now = 0)
        {
            if (now == 0) now = Stopwatch.GetTimestamp();
            if (vlcMilliseconds != _vlcMs)
            {
                // libvlc's clock moved (or jumped): it is right again.
                _vlcMs = vlcMilliseconds;
                _vlcChangedAt = now;
                _countedMs = Math.Max(0, vlcMilliseconds);
                Stalled = false;
            }
            else if (_lastFrameAt != 0)
            {
                var gap = Stopwatch.GetElapsedTime(_lastFrameAt, now).TotalMilliseconds;
                if (gap <= LongestFrameGapMilliseconds) _countedMs += gap * speed;
                if (lengthMilliseconds > 0) _countedMs = Math.Min(_countedMs, lengthMilliseconds);
                Stalled = Stopwatch.GetElapsedTime(_vlcChangedAt, now).TotalMilliseconds >= StallMilliseconds;
            }
            _lastFrameAt = now;
        }
    }
}
