using System.Diagnostics;

namespace Qorv.Learn.Drive;

/// <summary>
/// The media made by scripts/make-test-media.sh (videos of several formats and lengths, PDFs of
/// 1 and 50 pages, broken copies), made once per machine into a shared folder and reused.
/// </summary>
public static class TestMedia
{
    private static readonly Lazy<string> s_folder = new(Make, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The folder holding the files; made (with ffmpeg) at the first use.</summary>
    public static string Folder => s_folder.Value;

    /// <summary>The path of one of the files ("h264-aac.mp4", "doc-50.pdf", ...).</summary>
    public static string File(string name)
    {
        var path = Path.Combine(Folder, name);
        if (!System.IO.File.Exists(path)) throw new FileNotFoundException("scripts/make-test-media.sh made no " + name, path);
        return path;
    }

    /// <summary>
    /// Copies the named files into <paramref name="folder"/> (a server's upload folder) and returns it;
    /// a file already there with the same size is left alone (the server may be streaming it).
    /// </summary>
    public static string CopyTo(string folder, params string[] names)
    {
        Directory.CreateDirectory(folder);
        foreach (var name in names)
        {
            var source = new FileInfo(File(name));
            var target = new FileInfo(Path.Combine(folder, name));
            if (target.Exists && target.Length == source.Length) continue;
            source.CopyTo(target.FullName, overwrite: true);
        }
        return folder;
    }

    private static string Make()
    {
        var script = FindScript();
        var folder = Path.Combine(Path.GetTempPath(), "qorv-test-media-" + Environment.UserName);
        var start = new ProcessStartInfo("bash", new[] { script, folder }) { RedirectStandardOutput = true, RedirectStandardError = true };
        using var process = Process.Start(start) ?? throw new InvalidOperationException("cannot start bash");
        var errors = process.StandardError.ReadToEndAsync();
        process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(TimeSpan.FromMinutes(5)))
        {
            process.Kill(true);
            throw new TimeoutException("scripts/make-test-media.sh took more than 5 minutes");
        }
        if (process.ExitCode != 0) throw new InvalidOperationException("scripts/make-test-media.sh failed: " + errors.Result);
        return folder;
    }

    private static string FindScript()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "scripts", "make-test-media.sh");
            if (System.IO.File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException("scripts/make-test-media.sh not found above " + AppContext.BaseDirectory);
    }
}
