namespace com.qorv.game
{
    /// <summary>What a scanned text is.</summary>
    public enum ScanCodeKind
    {
        /// <summary>A link carrying a resource id ("rid").</summary>
        Resource,
        /// <summary>A link carrying a course id ("txt").</summary>
        Course,
        /// <summary>A web sign-in code shown by the server's sign-in page.</summary>
        SignIn,
        /// <summary>A server-address code ("app://confignet?…") for the server-address window.</summary>
        ConfigNet,
        /// <summary>Anything else: another site's link, a link without a usable id, garbage.</summary>
        Unknown,
    }
}
