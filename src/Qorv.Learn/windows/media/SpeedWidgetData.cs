namespace com.qorv.game
{
    /// <summary>One playback-speed choice: its label ("1.50x") and the rate.</summary>
    public class SpeedWidgetData
    {
        public string speedValue = "";
        public float value = 1f;
    }
}
