using System.Diagnostics;
using SkiaSharp;
using Xunit.Abstractions;

namespace Qorv.Learn.Desktop.Tests;

/// <summary>
/// The app as it is shipped: the Debian package built by scripts/package.sh, installed with
/// apt-get, started from its command on a virtual X server with its embedded backend in the
/// user's data folder, and removed; and the folders `dotnet publish` makes for Windows and macOS,
/// with the native libraries each needs.
/// </summary>
public sealed class PackagingTests(ITestOutputHelper output)
{
    private const string Package = "qorv-learn";

    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Qorv.Learn.slnx"))) return dir.FullName;
        throw new InvalidOperationException("the repository root (Qorv.Learn.slnx) is not above " + AppContext.BaseDirectory);
    }

    [SkippableFact]
    public void The_Debian_package_installs_starts_from_its_command_with_its_data_in_the_user_folder_and_is_removed_cleanly()
    {
        Skip.IfNot(OperatingSystem.IsLinux() && Environment.UserName == "root", "installing a package needs root (run the suite as root)");
        Skip.If(Command("dpkg-query", ["-W", "-f=${Status}", Package]).Output.Contains("installed"),
            $"{Package} is installed on this machine already; the test would remove it");
        // Installing is machine-wide: two runs of this test at once (two checkouts) take turns.
        using var turn = MachineLock.Take(Path.Combine(Path.GetTempPath(), "qorv-learn-package-test.lock"), TimeSpan.FromMinutes(15));
        var work = Directory.CreateTempSubdirectory("qorv-package-").FullName;
        try
        {
            var built = Command(Path.Combine(RepoRoot(), "scripts", "package.sh"), [], new() { ["QORV_PACKAGE_OUT"] = work }, TimeSpan.FromMinutes(10));
            Assert.True(built.ExitCode == 0, "scripts/package.sh failed:\n" + built.Output);
            var deb = built.Output.Trim().Split('\n')[^1].Trim();
            Assert.Matches(@"qorv-learn_\d+\.\d+\.\d+_(amd64|arm64)\.deb$", deb);

            var install = Command("apt-get", ["install", "-y", "-o", "DPkg::Lock::Timeout=300", Path.GetFullPath(deb)],
                new() { ["DEBIAN_FRONTEND"] = "noninteractive" }, TimeSpan.FromMinutes(10));
            Assert.True(install.ExitCode == 0, "apt-get install failed:\n" + install.Output);
            try
            {
                Assert.True(File.Exists("/usr/bin/qorv-learn") && File.Exists("/opt/qorv-learn/Qorv.Learn.Desktop"));
                var entry = File.ReadAllText("/usr/share/applications/qorv-learn.desktop");
                Assert.Contains("Exec=qorv-learn", entry);
                Assert.Contains("Icon=qorv-learn", entry);
                using (var icon = SKBitmap.Decode("/usr/share/icons/hicolor/256x256/apps/qorv-learn.png"))
                    Assert.Equal((256, 256), (icon.Width, icon.Height));
                StartsFromItsCommand(work);
            }
            finally
            {
                var purge = Command("apt-get", ["purge", "-y", "-o", "DPkg::Lock::Timeout=300", Package],
                    new() { ["DEBIAN_FRONTEND"] = "noninteractive" }, TimeSpan.FromMinutes(5));
                Assert.True(purge.ExitCode == 0, "apt-get purge failed:\n" + purge.Output);
            }
            Assert.DoesNotContain("installed", Command("dpkg-query", ["-W", "-f=${Status}", Package]).Output);
            foreach (var path in new[] { "/opt/qorv-learn", "/usr/bin/qorv-learn", "/usr/share/applications/qorv-learn.desktop", "/usr/share/icons/hicolor/256x256/apps/qorv-learn.png" })
                Assert.False(Path.Exists(path), path + " is left after the package was removed");
        }
        finally
        {
            try { Directory.Delete(work, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// A user's first start, with an empty home folder: the app starts its embedded backend on the
    /// local default address with its data in the user's data folder, shows the login and exits.
    /// Where another server already answers on that address (another run of the app on this
    /// machine), the app uses it instead, as it should; the embedded backend's folder is then not
    /// checked, and the test's output says so.
    /// </summary>
    private void StartsFromItsCommand(string work)
    {
        var home = Path.Combine(work, "home");
        Directory.CreateDirectory(home);
        var data = Path.Combine(home, ".config", "QorvLearn");
        var runtimeDir = Directory.CreateTempSubdirectory("qorv-xdg-").FullName;
        var shot = Path.Combine(work, "first-start.png");
        var run = Command("xvfb-run", ["-a", "-s", "-screen 0 1280x1024x24 -nolisten tcp", "qorv-learn", "--exit-after-frames", "30", "--screenshot", shot],
            new() { ["HOME"] = home, ["XDG_CONFIG_HOME"] = "", ["QORV_DATA_DIR"] = "", ["QORV_VIDEO_DRIVER"] = "x11", ["XDG_RUNTIME_DIR"] = runtimeDir },
            TimeSpan.FromMinutes(2));
        output.WriteLine(run.Output);
        Assert.True(run.ExitCode == 0, "qorv-learn exited with " + run.ExitCode + ":\n" + run.Output);
        Assert.Contains("first frame drawn in", run.Output);
        Assert.Contains($"data folder {data};", run.Output);
        Assert.Contains("client started after", run.Output);
        if (run.Output.Contains("a server already answers at"))
            output.WriteLine("another server answers on the local default address: the embedded backend was not started");
        else
        {
            Assert.Contains($"(data {Path.Combine(data, "server")})", run.Output);
            Assert.True(Directory.EnumerateFileSystemEntries(Path.Combine(data, "server")).Any(), "the embedded backend wrote nothing into the user's data folder");
        }
        Assert.True(File.Exists(Path.Combine(data, "locald.db")), "the client's database is not in the user's data folder");
        using var frame = SKBitmap.Decode(shot);
        Assert.True(frame.Pixels.Distinct().Count() > 50, "the first start's frame is nearly one colour");
    }

    public static TheoryData<string, string[]> Platforms => new()
    {
        { "win-x64", ["SDL3.dll", "libSkiaSharp.dll", "libHarfBuzzSharp.dll", "e_sqlite3.dll", "pdfium.dll"] },
        { "osx-arm64", ["libSDL3.dylib", "libSkiaSharp.dylib", "libHarfBuzzSharp.dylib", "libe_sqlite3.dylib", "pdfium.dylib"] },
    };

    /// <summary>
    /// libvlc is not among them: no NuGet package of it can be restored here, so a Windows or
    /// macOS machine plays videos with the VLC installed there (see the README).
    /// </summary>
    [Theory]
    [MemberData(nameof(Platforms))]
    public void Publishing_for_another_platform_carries_its_native_libraries(string rid, string[] natives)
    {
        var work = Directory.CreateTempSubdirectory("qorv-publish-" + rid + "-").FullName;
        try
        {
            var folder = Path.Combine(work, "app");
            var publish = Command("dotnet", ["publish", Path.Combine(RepoRoot(), "src", "Qorv.Learn.Desktop", "Qorv.Learn.Desktop.csproj"),
                "-c", "Release", "-r", rid, "--self-contained", "false", "--nologo", "-v", "q", "-o", folder, "--artifacts-path", Path.Combine(work, "build")],
                null, TimeSpan.FromMinutes(10));
            Assert.True(publish.ExitCode == 0, $"dotnet publish -r {rid} failed:\n" + publish.Output);
            var found = Directory.EnumerateFiles(folder).Select(Path.GetFileName)
                .Where(f => f!.EndsWith(".dll") && !IsManaged(Path.Combine(folder, f)) || f!.EndsWith(".dylib")).Order().ToList();
            output.WriteLine($"{rid}: native libraries {string.Join(", ", found)}");
            foreach (var native in natives) Assert.Contains(native, found);
            Assert.True(File.Exists(Path.Combine(folder, rid.StartsWith("win") ? "Qorv.Learn.Desktop.exe" : "Qorv.Learn.Desktop")), "no program to start in " + folder);
        }
        finally
        {
            try { Directory.Delete(work, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static bool IsManaged(string dll)
    {
        try
        {
            System.Reflection.AssemblyName.GetAssemblyName(dll);
            return true;
        }
        catch (BadImageFormatException)
        {
            return false;
        }
    }

    private static (int ExitCode, string Output) Command(string file, string[] args, Dictionary<string, string>? env = null, TimeSpan? timeout = null)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = RepoRoot() };
        foreach (var a in args) psi.ArgumentList.Add(a);
        // An empty value removes the variable (the app then takes its own default).
        foreach (var (k, v) in env ?? new())
            if (v.Length == 0) psi.Environment.Remove(k);
            else psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var text = new System.Text.StringBuilder();
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (text) text.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (text) text.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(timeout ?? TimeSpan.FromMinutes(1)))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            lock (text) return (-1, text + $"\n(timed out after {(timeout ?? TimeSpan.FromMinutes(1)).TotalSeconds:F0} s)");
        }
        p.WaitForExit();
        lock (text) return (p.ExitCode, text.ToString());
    }

    /// <summary>A lock on a file shared by every process of the machine, held until disposed.</summary>
    private static class MachineLock
    {
        public static FileStream Take(string path, TimeSpan patience)
        {
            var watch = Stopwatch.StartNew();
            while (true)
            {
                try
                {
                    return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
                }
                catch (IOException) when (watch.Elapsed < patience)
                {
                    Thread.Sleep(1000);
                }
            }
        }
    }
}
