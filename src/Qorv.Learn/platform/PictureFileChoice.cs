namespace com.qorv.game
{
    /// <summary>The end of choosing a picture file: the outcome, the file's path when one was chosen, and why there was no dialog.</summary>
    public sealed record PictureFileChoice(PictureFileOutcome Outcome, string? Path = null, string? Reason = null)
    {
        /// <summary>The extensions offered, without dots.</summary>
        public static readonly IReadOnlyList<string> Extensions = new[] { "png", "jpg", "jpeg" };

        public static PictureFileChoice Picked(string path) => new(PictureFileOutcome.Picked, path);

        public static readonly PictureFileChoice Cancelled = new(PictureFileOutcome.Cancelled);

        public static PictureFileChoice NoDialog(string reason) => new(PictureFileOutcome.NoDialog, null, reason);
    }
}
