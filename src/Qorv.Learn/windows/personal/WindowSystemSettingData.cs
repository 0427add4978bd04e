using Qorv.Framework;
using System.Reflection;

namespace com.qorv.game
{
    /// <summary>
    /// The system-settings page's texts: the client's version and the size of what "清除缓存" deletes
    /// (the download cache), measured when built, so that after clearing it says what is really left.
    /// </summary>
    public class WindowSystemSettingData
    {
        public string version;
        public string cacheSize;

        public WindowSystemSettingData(Student? student)
        {
            version = AppVersion;
            cacheSize = DirectoryUtil.DirectorySize(LocalCache.DownloadFolder(ApplicationPaths.PersistentDataPath));
        }

        /// <summary>The client's version as built (its informational version without the source suffix).</summary>
        public static string AppVersion
        {
            get
            {
                var assembly = typeof(WindowSystemSettingData).Assembly;
                var text = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                           ?? assembly.GetName().Version?.ToString() ?? "1.0.0";
                var plus = text.IndexOf('+');
                return plus > 0 ? text[..plus] : text;
            }
        }
    }
}
