using Qorv.Engine;

namespace com.qorv.game.Media
{
    /// <summary>
    /// Shows a question's media with the viewer its file type needs: a picture, a vector drawing or
    /// a looping video. Addresses are paths below the server's upload folder.
    /// </summary>
    public class MediaPlayer : ViewControllerBase
    {
        public SimpleVideoPlayer? SimpleVideoPlayer;
        public PicturePlayer? PicturePlayer;
        public SVGPlayer? SVGPlayer;

        /// <summary>The kind of viewer the last call showed (Other when none).</summary>
        [NotSerialized] public FileType Shown { get; private set; } = FileType.Other;

        /// <summary>Shows <paramref name="url"/> in the viewer for its file type; an empty address or another type shows nothing.</summary>
        public void PlayMedia(string? url)
        {
            if (string.IsNullOrEmpty(url))
            {
                DebugUtil.Log("ULR is NULL");
                return;
            }
            var type = FileUtility.GetFileType(url);
            switch (type)
            {
                case FileType.Image when PicturePlayer != null:
                    Show(type);
                    PicturePlayer.currentUrl = url;
                    PicturePlayer.Play();
                    break;
                case FileType.Video when SimpleVideoPlayer != null:
                    DebugUtil.Log("SimpleVideoPlayer " + SimpleVideoPlayer.Node.Name);
                    Show(type);
                    SimpleVideoPlayer.SetURL(url);
                    SimpleVideoPlayer.Play();
                    break;
                case FileType.SVG when SVGPlayer != null:
                    Show(type);
                    SVGPlayer.currentUrl = url;
                    SVGPlayer.Play();
                    break;
            }
        }

        // One viewer at a time: a question that changes from a video to a picture stops the video.
        void Show(FileType type)
        {
            if (type != FileType.Video && SimpleVideoPlayer is { } video && video.Node.ActiveSelf)
            {
                video.Stop();
                video.Node.SetActive(false);
            }
            PicturePlayer?.Node.SetActive(type == FileType.Image);
            SVGPlayer?.Node.SetActive(type == FileType.SVG);
            SimpleVideoPlayer?.Node.SetActive(type == FileType.Video);
            Shown = type;
        }
    }
}
