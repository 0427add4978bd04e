/*
 * Takes the data folder's lock in the test process, starts the app as a child process on the same
 * folder and expects exit code 3 with the in-use text on standard error.
 */
using System.Diagnostics;
using Qorv.Learn.Desktop;

namespace Qorv.Learn.Desktop.Tests;

/// <summary>Two copies of the app on one data folder: the second is refused before it opens a window or touches a file.</summary>
[Collection(nameof(SdlWindowCollection))]
public sealed class SecondCopyTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("qorv-second-").FullName;

    public void Dispose()
    {
        // The lock is held in static state and would outlive this instance; it is released before
        // its folder is deleted.
        DataFolderLock.Release();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public async Task A_second_copy_on_the_same_data_folder_is_refused_with_a_clear_message()
    {
        var data = Path.Combine(_dir, "data");
        // This process is the first copy.
        Assert.True(DataFolderLock.TryAcquire(data));

        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(typeof(DesktopApp).Assembly.Location);
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(data);
        start.ArgumentList.Add("--server");
        start.ArgumentList.Add("127.0.0.1:1");
        // If the copy were not refused, it would end by itself after three frames and fail on the
        // exit code, not hang until the time limit.
        start.ArgumentList.Add("--exit-after-frames");
        start.ArgumentList.Add("3");
        start.Environment["QORV_VIDEO_DRIVER"] = "offscreen";
        using var second = Process.Start(start)!;
        // Reading begins before the wait, so the child cannot block on a full error pipe.
        var stderr = second.StandardError.ReadToEndAsync();
        Assert.True(second.WaitForExit(60_000), "the second copy ended");
        Assert.Equal(3, second.ExitCode);
        Assert.Contains(DataFolderLock.InUseText, await stderr);
        Assert.False(File.Exists(Path.Combine(data, "ApplicationState")));
    }
}
