namespace com.qorv.game
{
    /// <summary>How a video picture is laid into its render target.</summary>
    public enum VideoFitMode
    {
        /// <summary>The whole picture at its own aspect, centred, with black bars on the sides left over (letterboxed).</summary>
        FitInside,

        /// <summary>The picture stretched to the whole target, aspect ignored.</summary>
        Stretch,
    }
}
