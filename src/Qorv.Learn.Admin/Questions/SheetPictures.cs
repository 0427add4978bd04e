using Qorv.Learn.Server;
using Qorv.Learn.Server.Media;

namespace Qorv.Learn.Admin.Questions;

/// <summary>
/// Stores the pictures of imported questions through the console's media intake, as an uploaded picture is stored:
/// each zip entry is received into "incoming/", checked and written anew under "upFiles/". An import stores the
/// pictures of the questions it writes just before its transaction commits; when the transaction fails they are
/// deleted again (<see cref="Forget"/>), so nothing half written stays behind.
/// </summary>
public sealed class SheetPictures(UploadStore store, MediaIntake intake, ServerSettings settings)
{
    public long PictureLimit => Math.Max(1, settings.PictureLimitMegabytes) * 1024L * 1024L;

    /// <summary>Each of <paramref name="names"/> stored once; answers the stored name ("pictures/….png") per file name.</summary>
    public async Task<Dictionary<string, string>> KeepAsync(byte[] zipBytes, IEnumerable<string> names, long maxUnpackedBytes,
        CancellationToken ct)
    {
        var kept = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        var (zip, error) = PictureZip.Open(zipBytes, maxUnpackedBytes, PictureLimit);
        if (zip is null) throw new MediaRefusedException(error!);
        using (zip)
        {
            try
            {
                foreach (var name in names.Distinct(StringComparer.OrdinalIgnoreCase))
                {
                    using var bytes = new MemoryStream(zip.Read(name), writable: false);
                    var received = await store.ReceiveAsync(bytes, ct);
                    var taken = Path.GetExtension(name).Equals(".svg", StringComparison.OrdinalIgnoreCase)
                        ? await intake.TakeSvgAsync(received, ct)
                        : await intake.TakePictureAsync(received, ct);
                    kept[name] = taken.Path;
                }
            }
            catch (Exception e)
            {
                Forget(kept);
                if (e is MediaRefusedException or Server.Http.ApiException) throw new MediaRefusedException($"图片无法保存：{e.Message}");
                throw;
            }
        }
        return kept;
    }

    /// <summary>Deletes pictures stored for an import that did not commit.</summary>
    public void Forget(IReadOnlyDictionary<string, string> kept)
    {
        foreach (var path in kept.Values) UploadStore.Delete(store.FullPath(path));
    }
}
