namespace com.qorv.game
{
    /// <summary>What a simple video view offers to the screens that show it.</summary>
    public interface IVideoPlayer
    {
        void Play();
        void Pause();
        void Stop();
        /// <summary>Moves playback to <paramref name="seekTime"/> seconds.</summary>
        void Seek(double seekTime);
        /// <summary>Playback rate: 1 is normal speed.</summary>
        void SetSpeed(float newSpeed);
        /// <summary>The video to play, as a path below the server's upload folder.</summary>
        void SetURL(string URL);
        /// <summary>The picture shown until playback starts, as a path below the server's upload folder.</summary>
        void SetCover(string coverUrl);
    }
}
