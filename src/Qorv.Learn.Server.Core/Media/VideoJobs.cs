using System.Globalization;
using System.Threading.Channels;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Qorv.Learn.Server.Data;
using Qorv.Learn.Server.Services;

namespace Qorv.Learn.Server.Media;

/// <summary>
/// Turns uploaded videos into the MP4 students get, one at a time in the background: a remux (streams copied, index
/// first) or a transcode to H.264/AAC with the rotation applied. The job's row holds its progress and, when ffmpeg
/// fails, ffmpeg's own last lines. While a job runs its lesson or resource is not shown to students; when it is done
/// the file takes its place and the change is announced. A job's files live in this server's "media-jobs/" folder,
/// so a server picks up only its own jobs (also those a stop interrupted).
/// </summary>
public sealed class VideoJobs(IServiceScopeFactory scopes, ServerSettings settings, DataFolders folders, UploadStore store,
    VideoProbe probe, ContentChanges changes, DatabaseReadiness database, TimeProvider clock, ILogger<VideoJobs> log) : BackgroundService
{
    private readonly Channel<bool> _wake = Channel.CreateBounded<bool>(new BoundedChannelOptions(1) { FullMode = BoundedChannelFullMode.DropWrite });

    private string JobFolder => Path.Combine(folders.Root, "media-jobs");
    private string SourceOf(int jobId) => Path.Combine(JobFolder, $"job-{jobId}.source");
    private string OutputOf(int jobId) => Path.Combine(JobFolder, $"job-{jobId}.mp4");

    /// <summary>Looks for waiting jobs now (after the transaction that added one has committed).</summary>
    public void Wake() => _wake.Writer.TryWrite(true);

    /// <summary>Starts a job for the received file (which it takes over) and marks its owner as processing. Saves.</summary>
    public async Task<MediaJob> EnqueueAsync(LearnDbContext db, string ownerKind, int ownerId, string receivedFile, VideoFacts facts,
        CancellationToken ct)
    {
        var now = clock.GetLocalNow().DateTime;
        var job = new MediaJob
        {
            ownerKind = ownerKind, ownerId = ownerId, kind = facts.Plan == VideoPlan.Remux ? MediaJobKind.Remux : MediaJobKind.Transcode,
            state = MediaJobState.Waiting, sourcePath = "", targetPath = "", durationSeconds = facts.DurationSeconds,
            createTime = now, modifyTime = now,
        };
        db.MediaJob.Add(job);
        await db.SaveChangesAsync(ct);
        Directory.CreateDirectory(JobFolder);
        File.Move(receivedFile, SourceOf(job.id));
        job.sourcePath = Path.GetFileName(SourceOf(job.id));
        await db.SaveChangesAsync(ct);
        await SetOwnerAsync(db, ownerKind, ownerId, MediaState.Processing, null, ct);
        _wake.Writer.TryWrite(true);
        return job;
    }

    protected override async Task ExecuteAsync(CancellationToken stop)
    {
        try
        {
            // The embedded server starts this before its schema exists: reading the job table then would fail.
            try { await database.Ready.WaitAsync(stop); }
            catch (Exception e) when (e is not OperationCanceledException) { return; } // the server reports that failure
            await ResumeInterruptedAsync(stop);
            while (!stop.IsCancellationRequested)
            {
                var id = await NextJobAsync(stop);
                if (id is { } jobId) await RunAsync(jobId, stop);
                else
                {
                    using var wait = CancellationTokenSource.CreateLinkedTokenSource(stop);
                    wait.CancelAfter(TimeSpan.FromSeconds(5));
                    try { await _wake.Reader.ReadAsync(wait.Token); } catch (OperationCanceledException) when (!stop.IsCancellationRequested) { }
                }
            }
        }
        catch (OperationCanceledException) when (stop.IsCancellationRequested)
        {
            // Stopping: a job in flight stays "running" and starts again at the next start.
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            log.LogError(e, "Video jobs stopped");
        }
    }

    private async Task ResumeInterruptedAsync(CancellationToken ct)
    {
        using var scope = scopes.CreateScope();
        var db = scope.ServiceProvider.GetRequiredService<LearnDbContext>();
        // The database may still be being prepared (the embedded server); wait until it answers.
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                foreach (var job in await db.MediaJob.Where(j => j.state == MediaJobState.Running).ToListAsync(ct))
                    if (File.Exists(SourceOf(job.id))) job.state = MediaJobState.Waiting;
                await db.SaveChangesAsync(ct);
                return;
            }
            catch (Exception e) when (e is System.Data.Common.DbException or InvalidOperationException && attempt < 60)
            {
                await Task.Delay(1000, ct);
            }
        }
    }

    private async Task<int?> NextJobAsync(CancellationToken ct)
    {
        using var scope = scopes.CreateScope();
        var db = scope.ServiceProvider.GetRequiredService<LearnDbContext>();
        var waiting = await db.MediaJob.AsNoTracking().Where(j => j.state == MediaJobState.Waiting).OrderBy(j => j.id)
            .Select(j => j.id).ToListAsync(ct);
        foreach (var id in waiting)
        {
            if (!File.Exists(SourceOf(id))) continue; // another server's job
            var claimed = await db.MediaJob.Where(j => j.id == id && j.state == MediaJobState.Waiting)
                .ExecuteUpdateAsync(s => s.SetProperty(j => j.state, MediaJobState.Running), ct);
            if (claimed == 1) return id;
        }
        return null;
    }

    private async Task RunAsync(int jobId, CancellationToken stop)
    {
        MediaJob job;
        using (var scope = scopes.CreateScope())
            job = await scope.ServiceProvider.GetRequiredService<LearnDbContext>().MediaJob.AsNoTracking().SingleAsync(j => j.id == jobId, stop);
        var output = OutputOf(jobId);
        UploadStore.Delete(output);
        var lastWrite = DateTime.MinValue;
        void Progress(string line)
        {
            // ffmpeg's -progress lines: "out_time_us=12345678" (microseconds; "out_time_ms" carries the same value).
            if (!line.StartsWith("out_time_us=", StringComparison.Ordinal) || job.durationSeconds <= 0) return;
            if (!long.TryParse(line.AsSpan(12), NumberStyles.Integer, CultureInfo.InvariantCulture, out var us)) return;
            var percent = (int)Math.Clamp(us / 1e6 / job.durationSeconds * 100, 0, 99);
            var now = DateTime.UtcNow;
            if (now - lastWrite < TimeSpan.FromSeconds(1)) return;
            lastWrite = now;
            _ = WritePercentAsync(jobId, percent);
        }

        ToolRunner.Result result;
        try
        {
            result = await ToolRunner.RunAsync(settings.FfmpegPath, Arguments(job.kind, SourceOf(jobId), output), Progress, stop);
        }
        catch (MediaRefusedException e)
        {
            result = new ToolRunner.Result(-1, "", e.Message);
        }
        if (result.ExitCode == 0) result = await CheckOutputAsync(output, result, stop);
        using var done = scopes.CreateScope();
        var db = done.ServiceProvider.GetRequiredService<LearnDbContext>();
        var row = await db.MediaJob.SingleAsync(j => j.id == jobId, CancellationToken.None);
        // A newer upload for the same lesson or resource replaced this one: its result is not used.
        var superseded = await db.MediaJob.AnyAsync(j => j.ownerKind == row.ownerKind && j.ownerId == row.ownerId && j.id > row.id,
            CancellationToken.None);
        row.modifyTime = clock.GetLocalNow().DateTime;
        if (result.ExitCode == 0 && File.Exists(output) && new FileInfo(output).Length > 0)
        {
            row.state = MediaJobState.Done;
            row.percent = 100;
            if (!superseded)
            {
                row.targetPath = store.Keep(output, "videos", ".mp4");
                await SetOwnerAsync(db, row.ownerKind, row.ownerId, MediaState.Ready, row.targetPath, CancellationToken.None);
            }
            log.LogInformation("Video job {Job} done ({Kind})", jobId, row.kind);
        }
        else
        {
            row.state = MediaJobState.Failed;
            var reason = result.ErrorTail.Length > 0 ? result.ErrorTail : $"ffmpeg 退出码 {result.ExitCode}";
            row.error = reason.Length > 2000 ? reason[^2000..] : reason;
            if (!superseded) await SetOwnerAsync(db, row.ownerKind, row.ownerId, MediaState.Failed, null, CancellationToken.None);
            log.LogWarning("Video job {Job} failed: {Reason}", jobId, row.error);
        }
        await db.SaveChangesAsync(CancellationToken.None);
        UploadStore.Delete(output);
        UploadStore.Delete(SourceOf(jobId));
        if (!superseded) changes.Announce(new ContentChange(row.ownerKind, row.ownerId));
    }

    /// <summary>What ffmpeg made must be a video the player plays as it is (ffmpeg may end well having written
    /// nothing useful).</summary>
    private async Task<ToolRunner.Result> CheckOutputAsync(string output, ToolRunner.Result result, CancellationToken ct)
    {
        try
        {
            if (!File.Exists(output)) return result with { ExitCode = -1, ErrorTail = result.ErrorTail + "\nffmpeg 没有写出文件" };
            var facts = await probe.ProbeAsync(output, ct);
            return facts.Plan == VideoPlan.Keep ? result
                : result with { ExitCode = -1, ErrorTail = result.ErrorTail + "\n转码结果仍不能直接播放：" + string.Join("、", facts.Obstacles) };
        }
        catch (MediaRefusedException e)
        {
            return result with { ExitCode = -1, ErrorTail = result.ErrorTail + "\n" + e.Message };
        }
    }

    private async Task WritePercentAsync(int jobId, int percent)
    {
        try
        {
            using var scope = scopes.CreateScope();
            var db = scope.ServiceProvider.GetRequiredService<LearnDbContext>();
            await db.MediaJob.Where(j => j.id == jobId && j.state == MediaJobState.Running)
                .ExecuteUpdateAsync(s => s.SetProperty(j => j.percent, percent));
        }
        catch (Exception e) when (e is System.Data.Common.DbException or InvalidOperationException)
        {
            // A progress figure is not worth failing the job for; the next one is written a second later.
        }
    }

    /// <summary>ffmpeg's arguments: every stream copied for a remux; for a transcode the first picture and sound
    /// streams, the picture turned upright (ffmpeg applies the rotation flag while decoding and writes none),
    /// even-sized, 4:2:0, a constant frame rate.</summary>
    internal static List<string> Arguments(MediaJobKind kind, string source, string output)
    {
        var args = new List<string> { "-hide_banner", "-nostdin", "-y", "-i", source };
        if (kind == MediaJobKind.Remux) args.AddRange(["-map", "0:v:0", "-map", "0:a:0?", "-c", "copy"]);
        else
            args.AddRange([
                "-map", "0:v:0", "-map", "0:a:0?", "-c:v", "libx264", "-preset", "veryfast", "-crf", "23", "-profile:v", "high",
                "-pix_fmt", "yuv420p", "-vf", "scale=trunc(iw/2)*2:trunc(ih/2)*2", "-fps_mode", "cfr",
                "-c:a", "aac", "-b:a", "128k", "-ac", "2", "-metadata:s:v:0", "rotate=0",
            ]);
        args.AddRange(["-movflags", "+faststart", "-f", "mp4", "-progress", "pipe:1", "-nostats", output]);
        return args;
    }

    private static async Task SetOwnerAsync(LearnDbContext db, string ownerKind, int ownerId, MediaState state, string? file, CancellationToken ct)
    {
        if (ownerKind == MediaJob.LessonOwner)
        {
            if (file is null) await db.CourseCatalog.Where(x => x.id == ownerId).ExecuteUpdateAsync(s => s.SetProperty(x => x.mediaState, state), ct);
            else
                await db.CourseCatalog.Where(x => x.id == ownerId).ExecuteUpdateAsync(s => s.SetProperty(x => x.mediaState, state)
                    .SetProperty(x => x.attachmentAddress, file), ct);
        }
        else if (file is null) await db.ResourceCenter.Where(x => x.id == ownerId).ExecuteUpdateAsync(s => s.SetProperty(x => x.mediaState, state), ct);
        else
            await db.ResourceCenter.Where(x => x.id == ownerId).ExecuteUpdateAsync(s => s.SetProperty(x => x.mediaState, state)
                .SetProperty(x => x.attachmentAddress, file), ct);
    }
}
