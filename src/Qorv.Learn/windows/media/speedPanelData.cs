namespace com.qorv.game
{
    /// <summary>What the speed panel sets: the platform player whose playback rate it changes.</summary>
    public class speedPanelData
    {
        public IPlatformVideoPlayer? surfaceVideoPlayer;
    }
}
