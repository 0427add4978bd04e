namespace com.qorv.game
{
    /// <summary>Which viewer shows a lesson's file.</summary>
    public enum LessonKind
    {
        /// <summary>The video player.</summary>
        Video,
        /// <summary>A PDF: the document card, then the full-screen paged viewer.</summary>
        Document,
        /// <summary>A picture, shown in the player's place.</summary>
        Picture,
        /// <summary>A vector drawing (SVG), shown in the player's place.</summary>
        Drawing,
        /// <summary>A slide deck: the document card, then the slide window.</summary>
        Slides,
        /// <summary>A file no viewer of the client opens (a word-processor file, music, none): the card says so.</summary>
        Unsupported,
    }

    public static class LessonKinds
    {
        private static readonly string[] SlideExtensions = ["ppt", "pptx", "pps", "ppsx"];

        /// <summary>The kind of the lesson file at <paramref name="attachmentAddress"/>, by its extension in any case.</summary>
        public static LessonKind Of(string? attachmentAddress)
        {
            var extension = FileUtility.Extension(attachmentAddress);
            if (extension == "pdf") return LessonKind.Document;
            if (SlideExtensions.Contains(extension)) return LessonKind.Slides;
            return FileUtility.GetFileType(attachmentAddress ?? "") switch
            {
                FileType.Video => LessonKind.Video,
                FileType.Image => LessonKind.Picture,
                FileType.SVG => LessonKind.Drawing,
                _ => LessonKind.Unsupported,
            };
        }

        /// <summary>The extension of <paramref name="attachmentAddress"/> with its dot, for the student ("." + "docx"); empty when it has none.</summary>
        public static string ShownExtension(string? attachmentAddress) =>
            FileUtility.Extension(attachmentAddress) is { Length: > 0 } e ? "." + e : "";
    }
}
