using Qorv.Learn.Server.Data;

namespace Qorv.Learn.Server.Media;

/// <summary>A received upload checked and put in its place.</summary>
public sealed record TakenFile(string Path, string Summary);

/// <summary>
/// What the console does with a received file of each kind: a video is probed and kept, or handed to a background
/// job; a PDF opened with pdfium; a picture decoded and written anew; an SVG drawing rebuilt. A refused file is
/// deleted and nothing else is written.
/// </summary>
public sealed class MediaIntake(UploadStore store, VideoProbe probe, VideoJobs jobs, ServerSettings settings)
{
    private long PictureLimit => Math.Max(1, settings.PictureLimitMegabytes) * 1024L * 1024L;

    /// <summary>Probes the video (a refusal deletes it). Returns the facts; the caller then creates or updates its
    /// lesson or resource and calls <see cref="PlaceVideoAsync"/>.</summary>
    public async Task<VideoFacts> ProbeVideoAsync(string received, CancellationToken ct)
    {
        try
        {
            return await probe.ProbeAsync(received, ct);
        }
        catch
        {
            UploadStore.Delete(received);
            throw;
        }
    }

    /// <summary>A video the player plays as it is gets its place now (the owner's file, ready); any other becomes a
    /// background job (the owner processing until it is done). Saves.</summary>
    public async Task<(string? path, MediaJob? job)> PlaceVideoAsync(LearnDbContext db, string ownerKind, int ownerId, string received,
        VideoFacts facts, CancellationToken ct)
    {
        if (facts.Plan == VideoPlan.Keep) return (store.Keep(received, "videos", ".mp4"), null);
        return (null, await jobs.EnqueueAsync(db, ownerKind, ownerId, received, facts, ct));
    }

    public TakenFile TakePdf(string received)
    {
        try
        {
            var pages = PdfCheck.PageCount(received);
            return new TakenFile(store.Keep(received, "docs", ".pdf"), $"共{pages}页");
        }
        catch
        {
            UploadStore.Delete(received);
            throw;
        }
    }

    public async Task<TakenFile> TakePictureAsync(string received, CancellationToken ct)
    {
        try
        {
            var (bytes, ext) = PictureCheck.Reencode(received, PictureLimit);
            return new TakenFile(await store.KeepBytesAsync(bytes, "pictures", ext, ct), "图片");
        }
        finally
        {
            UploadStore.Delete(received);
        }
    }

    public async Task<TakenFile> TakeSvgAsync(string received, CancellationToken ct)
    {
        try
        {
            return new TakenFile(await store.KeepBytesAsync(PictureCheck.CleanSvg(received, PictureLimit), "svg", ".svg", ct), "SVG 图");
        }
        finally
        {
            UploadStore.Delete(received);
        }
    }
}
