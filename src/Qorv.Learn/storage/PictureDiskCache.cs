namespace com.qorv.game
{
    /// <summary>
    /// Downloaded pictures kept on disk, so that they show after a restart and with the server out of
    /// reach. One file per picture in a folder of the download cache, named like the other cached
    /// files (a hash of the key and the cleaned last segment, never a path from the server). Files
    /// are written to a temporary name and renamed when complete, so a crash never leaves a half
    /// picture under a real name. The folder is held under <see cref="LimitBytes"/>: the pictures
    /// used longest ago are deleted first (a read marks a file as used). Safe to use from several
    /// worker threads; failures of the disk are logged and treated as "not kept".
    /// </summary>
    public sealed class PictureDiskCache
    {
        /// <summary>The folder's name inside the download cache.</summary>
        public const string FolderName = "Pictures";

        /// <summary>The size the folder is held under when the settings name none: 200 MB.</summary>
        public const long DefaultLimitBytes = 200L << 20;

        // A temporary file is a download in progress; one older than this was left by a crash.
        private const string TempSuffix = ".part";
        private static readonly TimeSpan AbandonedTempAge = TimeSpan.FromMinutes(10);

        private readonly object _trimGate = new();
        private long _hits, _misses;

        /// <summary>A cache in <paramref name="folder"/> held under <paramref name="limitBytes"/> (at least 1 MB).</summary>
        public PictureDiskCache(string folder, long limitBytes = DefaultLimitBytes)
        {
            Folder = Path.GetFullPath(folder);
            LimitBytes = Math.Max(limitBytes, 1L << 20);
        }

        /// <summary>The folder of the kept pictures under <paramref name="dataFolder"/>.</summary>
        public static string FolderIn(string dataFolder) => Path.Combine(LocalCache.DownloadFolder(dataFolder), FolderName);

        public string Folder { get; }

        /// <summary>The most the kept files may take together, in bytes.</summary>
        public long LimitBytes { get; }

        /// <summary>Reads that found a kept file.</summary>
        public long Hits => Interlocked.Read(ref _hits);

        /// <summary>Reads that found nothing kept.</summary>
        public long Misses => Interlocked.Read(ref _misses);

        /// <summary>The file that keeps the picture known as <paramref name="key"/>; always inside <see cref="Folder"/>.</summary>
        public string PathOf(string key) => Path.Combine(Folder, HttpUtility.CacheFileName(key));

        /// <summary>The kept bytes of <paramref name="key"/>, or null; a file read counts as used now.</summary>
        public byte[]? Read(string key)
        {
            var path = PathOf(key);
            try
            {
                if (!File.Exists(path))
                {
                    Interlocked.Increment(ref _misses);
                    return null;
                }
                var bytes = File.ReadAllBytes(path);
                try { File.SetLastWriteTimeUtc(path, DateTime.UtcNow); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
                Interlocked.Increment(ref _hits);
                return bytes;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Deleted by a trim or a cache clear between the check and the read.
                Interlocked.Increment(ref _misses);
                return null;
            }
        }

        /// <summary>Keeps <paramref name="bytes"/> as <paramref name="key"/>, replacing what was there, then trims the folder.</summary>
        public void Write(string key, byte[] bytes)
        {
            var path = PathOf(key);
            var temp = path + "." + Guid.NewGuid().ToString("N") + TempSuffix;
            try
            {
                Directory.CreateDirectory(Folder);
                using (var output = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
                {
                    output.Write(bytes);
                    output.Flush(flushToDisk: true);
                }
                File.Move(temp, path, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                TryDelete(temp);
                DebugUtil.LogWarning("picture not kept on disk: " + e.Message);
                return;
            }
            Trim();
        }

        /// <summary>Forgets <paramref name="key"/> (a kept file that turned out not to be a picture).</summary>
        public void Delete(string key) => TryDelete(PathOf(key));

        /// <summary>The bytes the kept files take together.</summary>
        public long SizeBytes() => Files().Sum(f => f.Length);

        /// <summary>
        /// Deletes the pictures used longest ago until the rest fit under <see cref="LimitBytes"/>,
        /// and temporary files a crash left behind.
        /// </summary>
        public void Trim()
        {
            lock (_trimGate)
            {
                var kept = new List<FileInfo>();
                long total = 0;
                foreach (var f in Files())
                {
                    if (f.Name.EndsWith(TempSuffix, StringComparison.Ordinal))
                    {
                        if (DateTime.UtcNow - f.LastWriteTimeUtc > AbandonedTempAge) TryDelete(f.FullName);
                        continue;
                    }
                    kept.Add(f);
                    total += f.Length;
                }
                if (total <= LimitBytes) return;
                foreach (var f in kept.OrderBy(f => f.LastWriteTimeUtc))
                {
                    if (total <= LimitBytes) break;
                    if (TryDelete(f.FullName)) total -= f.Length;
                }
            }
        }

        private IEnumerable<FileInfo> Files()
        {
            var dir = new DirectoryInfo(Folder);
            if (!dir.Exists) return Array.Empty<FileInfo>();
            try { return dir.GetFiles(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return Array.Empty<FileInfo>(); }
        }

        private static bool TryDelete(string path)
        {
            try
            {
                if (!File.Exists(path)) return false;
                File.Delete(path);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return false;
            }
        }
    }
}
