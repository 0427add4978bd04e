using Microsoft.AspNetCore.Antiforgery;
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;
using Microsoft.Extensions.Options;
using Qorv.Learn.Admin.Content;
using Qorv.Learn.Admin.Questions;
using Qorv.Learn.Admin.Security;
using Qorv.Learn.Admin.Staff;
using Qorv.Learn.Server.Data;
using Qorv.Learn.Server.Media;

namespace Qorv.Learn.Admin.Pages.Content;

/// <summary>
/// Every file the console takes comes here: a lesson, a lesson's new file, a course or resource cover, a banner, a
/// video or document resource. The form is read as it arrives (<see cref="StreamedForm"/>): its antiforgery token and
/// fields come first and are checked before the file is stored, the file streams to disk, then it is checked for
/// its kind and only then written to the database with its audit entry. Whatever is refused leaves nothing behind,
/// and the page the form came from shows why. What the form is for is in the address (target, ids, kind).
/// </summary>
[IgnoreAntiforgeryToken] // checked by hand below, before the file, without reading the whole form first
public sealed class UploadModel(LearnDbContext db, UploadStore store, MediaIntake intake, VideoJobs jobs, ContentWriter writer,
    LessonTree tree, CourseEditor courses, BannerEditor banners, ResourceEditor resources, IAntiforgery antiforgery,
    IOptions<AntiforgeryOptions> antiforgeryOptions) : PageModel
{
    public IActionResult OnGet() => Redirect("/admin/courses");

    // No parameters, not even a CancellationToken: any of them makes the framework read (and buffer) the whole form.
    public async Task<IActionResult> OnPostAsync()
    {
        var ct = HttpContext.RequestAborted;
        var back = LocalReturn(Request.Query["back"]);
        var target = Request.Query["target"].ToString();
        string? refusal = null;
        StreamedForm? form = null;
        if (!Request.HasFormContentType || !Request.ContentType!.StartsWith("multipart/form-data", StringComparison.OrdinalIgnoreCase))
        {
            // Not an upload (a plain form, a script's post): its token is checked the ordinary way, then it is refused.
            await antiforgery.ValidateRequestAsync(HttpContext);
            TempData["Error"] = "上传的表单格式不正确，请选择文件后再提交";
            return Redirect(back);
        }
        try
        {
            form = await StreamedForm.ReadAsync(HttpContext, store, async f =>
            {
                await CheckTokenAsync(f);
                try
                {
                    Precheck(target, f);
                    return true;
                }
                catch (ConsoleRefusal e)
                {
                    refusal = e.Message;
                    return false;
                }
            }, ct);
            if (form.ReceivedPath is null)
            {
                await CheckTokenAsync(form);
                throw new ConsoleRefusal(refusal ?? "请选择要上传的文件");
            }
            // A question's picture is answered with its stored path: the editor's form holds it until it is saved.
            if (target == QuestionPictures.Target) return new JsonResult(new { path = await QuestionPictures.TakeAsync(intake, form, ct) });
            TempData["Note"] = await TakeAsync(target, form, ct);
        }
        catch (Exception e) when (e is ConsoleRefusal or MediaRefusedException)
        {
            if (target == QuestionPictures.Target) return new JsonResult(new { message = e.Message }) { StatusCode = 400 };
            TempData["Error"] = e.Message;
        }
        finally
        {
            UploadStore.Delete(form?.ReceivedPath); // a file that was kept has been moved away already
        }
        return Redirect(back);
    }

    /// <summary>The token comes as the form's first field; it is checked as if sent in the header (the form itself
    /// is not read again).</summary>
    private async Task CheckTokenAsync(StreamedForm form)
    {
        var options = antiforgeryOptions.Value;
        Request.Headers[options.HeaderName ?? "X-Form-Token"] = form[options.FormFieldName] ?? "-";
        await antiforgery.ValidateRequestAsync(HttpContext);
    }

    private int Query(string name) => int.TryParse(Request.Query[name], out var v) ? v : 0;

    /// <summary>The lesson kind, from the address or (a form with a kind choice) from the form.</summary>
    private LessonKind Kind(StreamedForm f) =>
        LessonKinds.TryParse(Request.Query["kind"].ToString() is { Length: > 0 } q ? q : f["kind"], out var k) ? k : throw new ConsoleRefusal("请选择课时类型");

    /// <summary>The fields a target needs, checked before its file is stored.</summary>
    private void Precheck(string target, StreamedForm f)
    {
        switch (target)
        {
            case "lesson-new":
                _ = Kind(f);
                ContentWriter.Name(f["name"], LessonTree.MaxName, "课时名称");
                break;
            case "lesson-file":
                _ = Kind(f);
                break;
            case "banner-new":
                ContentWriter.Name(f["name"], BannerEditor.MaxName, "横幅名称");
                ContentWriter.Link(f["url"]);
                break;
            case "resource-new":
                ContentWriter.Name(f["name"], ResourceEditor.MaxName, "资源名称");
                if (!int.TryParse(f["module"], out var m) || m <= 0) throw new ConsoleRefusal("请选择模块");
                break;
            case "course-cover" or "banner-picture" or "resource-cover" or "resource-file" or QuestionPictures.Target:
                break;
            default:
                throw new ConsoleRefusal("不支持的上传");
        }
    }

    private async Task<string> TakeAsync(string target, StreamedForm f, CancellationToken ct)
    {
        var who = User.Actor();
        var received = f.ReceivedPath!;
        switch (target)
        {
            case "lesson-new":
            case "lesson-file":
            {
                var kind = Kind(f);
                var name = target == "lesson-new" ? ContentWriter.Name(f["name"], LessonTree.MaxName, "课时名称") : "";
                if (kind == LessonKind.Video)
                {
                    var facts = await intake.ProbeVideoAsync(received, ct);
                    string? replaced = null;
                    await writer.WriteAsync(db, "lesson", async (w, wct) =>
                    {
                        var keep = facts.Plan == VideoPlan.Keep;
                        var file = keep ? store.Keep(received, "videos", ".mp4") : null;
                        var summary = keep ? $"{facts.DurationSeconds:0}秒，原样保存" : facts.Plan == VideoPlan.Remux ? "整理中" : "转码中（" + string.Join("、", facts.Obstacles) + "）";
                        CourseCatalog lesson;
                        if (target == "lesson-new") lesson = await tree.AddLessonAsync(w, who, Query("course"), Query("chapter"), name, kind, file, !keep, summary, wct);
                        else (lesson, replaced) = await tree.ReplaceFileAsync(w, who, Query("id"), kind, file, !keep, summary, wct);
                        if (!keep) await jobs.EnqueueAsync(w, MediaJob.LessonOwner, lesson.id, received, facts, wct);
                    }, ct);
                    jobs.Wake();
                    await writer.ForgetFilesAsync(db, [replaced], ct);
                    return facts.Plan == VideoPlan.Keep ? "视频已上传" : "视频已上传，正在转码，完成后学生才能看到";
                }
                var taken = kind switch
                {
                    LessonKind.Pdf or LessonKind.Slides => intake.TakePdf(received),
                    LessonKind.Picture => await intake.TakePictureAsync(received, ct),
                    _ => await intake.TakeSvgAsync(received, ct),
                };
                var old = await writer.WriteAsync(db, "lesson", async (w, wct) =>
                {
                    if (target == "lesson-new")
                    {
                        await tree.AddLessonAsync(w, who, Query("course"), Query("chapter"), name, kind, taken.Path, false, taken.Summary, wct);
                        return null;
                    }
                    return (await tree.ReplaceFileAsync(w, who, Query("id"), kind, taken.Path, false, taken.Summary, wct)).oldFile;
                }, ct);
                await writer.ForgetFilesAsync(db, [old], ct);
                return $"{LessonKinds.Label(kind)}已上传（{taken.Summary}）";
            }
            case "course-cover":
                await courses.SetCoverAsync(db, who, Query("id"), (await intake.TakePictureAsync(received, ct)).Path, ct);
                return "封面已更换";
            case "banner-new":
                await banners.AddAsync(db, who, f["name"], f["url"], (await intake.TakePictureAsync(received, ct)).Path, ct);
                return "横幅已添加（草稿，发布后学生可见）";
            case "banner-picture":
                await banners.SetPictureAsync(db, who, Query("id"), (await intake.TakePictureAsync(received, ct)).Path, ct);
                return "横幅图片已更换";
            case "resource-cover":
                await resources.SetCoverAsync(db, who, Query("id"), (await intake.TakePictureAsync(received, ct)).Path, ct);
                return "封面已更换";
            default:
                return await TakeResourceAsync(target, f, who, received, ct);
        }
    }

    private async Task<string> TakeResourceAsync(string target, StreamedForm f, Qorv.Learn.Admin.Audit.Actor who, string received, CancellationToken ct)
    {
        var form = new ResourceForm(f["name"], f["profile"], f["teacher"], int.TryParse(f["module"], out var m) ? m : 0,
            int.TryParse(f["category"], out var c) ? c : 0);
        var document = Request.Query["kind"] == "document";
        if (target == "resource-new" && document)
        {
            var taken = intake.TakePdf(received);
            var name = ContentWriter.Name(form.Name, ResourceEditor.MaxName, "资源名称");
            await writer.WriteAsync(db, "resource", (w, wct) => resources.AddAsync(w, who, ResourceKind.Document, form, taken.Path,
                ResourceEditor.DocumentPage(name, taken.Path, taken.Summary), false, taken.Summary, wct), ct);
            return $"文档已上传（{taken.Summary}）";
        }
        var facts = await intake.ProbeVideoAsync(received, ct);
        var keep = facts.Plan == VideoPlan.Keep;
        await writer.WriteAsync(db, "resource", async (w, wct) =>
        {
            var file = keep ? store.Keep(received, "videos", ".mp4") : null;
            var summary = keep ? $"{facts.DurationSeconds:0}秒" : "转码中";
            int id;
            if (target == "resource-new") id = (await resources.AddAsync(w, who, ResourceKind.Video, form, file, null, !keep, summary, wct)).id;
            else
            {
                id = Query("id");
                var r = await w.ResourceCenter.FindAsync([id], wct) ?? throw new ConsoleRefusal("该资源不存在");
                if (r.courseForms != "2") throw new ConsoleRefusal("只有视频资源可以换视频");
                writer.Audit.Record(w, who, "资源.换视频", $"资源《{r.resourceName}》", r.attachmentAddress, summary);
                if (file is not null) r.attachmentAddress = file;
                r.mediaState = keep ? MediaState.Ready : MediaState.Processing;
                await w.SaveChangesAsync(wct);
            }
            if (!keep) await jobs.EnqueueAsync(w, MediaJob.ResourceOwner, id, received, facts, wct);
        }, ct);
        jobs.Wake();
        return keep ? "视频已上传" : "视频已上传，正在转码，完成后学生才能看到";
    }

    /// <summary>Back to a console page only (never another site).</summary>
    private static string LocalReturn(string? back) =>
        back is { Length: > 7 } b && b.StartsWith("/admin/", StringComparison.Ordinal) && !b.StartsWith("//", StringComparison.Ordinal)
        && !b.Contains('\\') ? b : "/admin/courses";
}
