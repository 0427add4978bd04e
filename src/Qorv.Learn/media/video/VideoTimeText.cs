using System.Globalization;

namespace com.qorv.game
{
    /// <summary>The player's time labels: "mm:ss" below an hour, "h:mm:ss" from one hour on.</summary>
    public static class VideoTimeText
    {
        /// <summary>
        /// <paramref name="seconds"/> as a time text, whole seconds truncated; negative, infinite and
        /// not-a-number values show 00:00.
        /// </summary>
        public static string Format(double seconds)
        {
            if (double.IsNaN(seconds) || double.IsInfinity(seconds) || seconds < 0) seconds = 0;
            var span = TimeSpan.FromSeconds(Math.Floor(Math.Min(seconds, TimeSpan.MaxValue.TotalSeconds - 1)));
            var c = CultureInfo.InvariantCulture;
            return span.TotalHours >= 1
                ? ((long)span.TotalHours).ToString(c) + span.ToString(@"\:mm\:ss", c)
                : span.ToString(@"mm\:ss", c);
        }
    }
}
