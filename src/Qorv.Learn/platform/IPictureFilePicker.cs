namespace com.qorv.game
{
    /// <summary>Lets the student choose a picture file (PNG or JPEG) on this machine, for example a saved QR code.</summary>
    public interface IPictureFilePicker
    {
        /// <summary>
        /// Opens the system's file dialog. Called on the main thread; the task completes there,
        /// with the chosen file, a cancel, or — where the system offers no dialog —
        /// <see cref="PictureFileOutcome.NoDialog"/>, and the caller shows the app's own list.
        /// </summary>
        Task<PictureFileChoice> PickPictureAsync();
    }
}
