namespace com.qorv.game
{
    /// <summary>Where the scan screen's camera stands.</summary>
    public enum WebCamState
    {
        /// <summary>Looking for a camera and opening it.</summary>
        Starting,
        /// <summary>Frames are coming.</summary>
        Running,
        /// <summary>No usable camera: none connected, only external "UVC Camera" devices, or one that failed to open.</summary>
        NoCamera,
    }
}
