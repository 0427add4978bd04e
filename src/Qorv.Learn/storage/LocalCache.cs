namespace com.qorv.game
{
    /// <summary>
    /// The data the client can fetch again: the download cache folder under the data folder (with the
    /// pictures kept on disk) and the pictures held in memory. Sign-in, settings and search history are not part of it.
    /// </summary>
    public static class LocalCache
    {
        /// <summary>The folder of downloaded files under <paramref name="dataFolder"/>.</summary>
        public static string DownloadFolder(string dataFolder) => Path.Combine(dataFolder, HttpUtility.DownloadCacheFolder);

        /// <summary>Deletes the downloaded files and forgets the pictures in memory; files in use are left and logged.</summary>
        public static void Clear(string dataFolder)
        {
            var folder = DownloadFolder(dataFolder);
            if (Directory.Exists(folder))
            {
                foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
                {
                    try { File.Delete(file); }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException) { DebugUtil.LogWarning("cache file kept: " + e.Message); }
                }
            }
            ImageUtility.SpritesCache.Clear();
            var http = ControllerManagerManager.Instance.GetController<HttpRequestManager>(ControllerManagerEnum.HttpRequest);
            http?.texturesCache.Clear();
            ImageUtility.ForgetReportedFailures();
        }
    }
}
