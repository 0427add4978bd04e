/// <summary>The client's stored settings: agreement flag and backend address.</summary>
public class ApplicationState
{
    /// <summary>Default backend host name and address: the server on this machine.</summary>
    public const string DefaultDomain = "localhost";
    public const string DefaultDomainIP = "127.0.0.1";
    public const int DefaultPort = 20300;

    public bool isAgreeLicenses = false;
    public string Domain = DefaultDomain;
    public string DomainIP = DefaultDomainIP;
    public int Port = DefaultPort;

    /// <summary>The look chosen in the system settings: 0 follows the system, 1 light, 2 dark.</summary>
    public int themeMode = 0;

    /// <summary>The text size chosen in the system settings: 0 standard, 1 small, 2 large, 3 extra large.</summary>
    public int textSize = 0;

    /// <summary>The most the pictures kept on disk may take, in MB (the ones used longest ago go first).</summary>
    public int pictureCacheMegabytes = (int)(com.qorv.game.PictureDiskCache.DefaultLimitBytes >> 20);

    /// <summary>
    /// The most the decoded pictures kept in memory may take, in MB (the ones used longest ago and
    /// not on screen go first). 48 MB holds the covers of about three full screens at 1920 × 1080
    /// (a cover is about 1 MB decoded), so the screens just left show at once when the student goes
    /// back, while a long session does not grow: what goes is read again from the disk cache.
    /// </summary>
    public int pictureMemoryMegabytes = DefaultPictureMemoryMegabytes;

    public const int DefaultPictureMemoryMegabytes = 48;

    /// <summary>"http://{DomainIP}:{Port}".</summary>
    public string BaseUrl => BackendAddress.Format(DomainIP, Port);
}
