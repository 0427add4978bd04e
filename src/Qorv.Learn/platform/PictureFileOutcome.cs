namespace com.qorv.game
{
    /// <summary>How choosing a picture file ended.</summary>
    public enum PictureFileOutcome
    {
        /// <summary>A file was chosen.</summary>
        Picked = 0,

        /// <summary>The student closed the dialog without choosing.</summary>
        Cancelled = 1,

        /// <summary>The system has no file dialog to offer; the app shows its own list instead.</summary>
        NoDialog = 2,
    }
}
