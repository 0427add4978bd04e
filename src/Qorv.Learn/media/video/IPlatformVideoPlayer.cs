namespace com.qorv.game
{
    /// <summary>
    /// Decodes and plays one video source into a <see cref="VideoRenderTarget"/>. Every member is
    /// called on the main thread and every event is raised there; decoding runs on the player's own
    /// threads and never makes the main thread wait. Sound goes to the system's output (silently
    /// nowhere on a machine without one).
    /// </summary>
    public interface IPlatformVideoPlayer : IDisposable
    {
        /// <summary>The source address (http(s) or file); null until <see cref="SetUrl"/>.</summary>
        string? Url { get; }

        /// <summary>Sets the source address; a different address stops what plays now and resets the player.</summary>
        void SetUrl(string url);

        /// <summary>Opens the source without playing: <see cref="PrepareCompleted"/> follows once its length is known.</summary>
        void Prepare();

        /// <summary>Plays from the position (preparing first when needed); <see cref="Started"/> follows.</summary>
        void Play();

        void Pause();

        /// <summary>Stops and closes the source; the position goes back to 0 and the next play prepares again.</summary>
        void Stop();

        /// <summary>Position in seconds. Setting it seeks (clamped to the length); <see cref="SeekCompleted"/> follows.</summary>
        double Position { get; set; }

        /// <summary>Length in seconds, 0 until prepared.</summary>
        double Length { get; }

        /// <summary>True from <see cref="Play"/> until a pause, a stop, the end or an error.</summary>
        bool IsPlaying { get; }

        /// <summary>True once the source is open and its length known.</summary>
        bool IsPrepared { get; }

        /// <summary>Playback rate: 1 is normal speed.</summary>
        float Speed { get; set; }

        /// <summary>Starts again from the beginning at the end instead of ending.</summary>
        bool Looping { get; set; }

        /// <summary>How the picture fills the render target.</summary>
        VideoFitMode FitMode { get; set; }

        /// <summary>The picture the frames go to; it can change during playback without restarting it.</summary>
        VideoRenderTarget? RenderTarget { get; set; }

        /// <summary>The source is open: length known, ready to play.</summary>
        event Action? PrepareCompleted;

        /// <summary>Playback started (or resumed) after <see cref="Play"/>.</summary>
        event Action? Started;

        /// <summary>A new frame is in the render target.</summary>
        event Action? FrameReady;

        /// <summary>A position change landed.</summary>
        event Action? SeekCompleted;

        /// <summary>The end of a source that does not loop.</summary>
        event Action? EndReached;

        /// <summary>The source could not be opened or played; the text says what failed.</summary>
        event Action<string>? Error;
    }
}
