/*
 * Creates, edits, publishes and deletes the entries of the resource centre. Creating and updating
 * both go through FillAsync, which checks the form and resolves its module and category; page,
 * cover and publish changes go through Change, which skips the save when nothing differs. Writes
 * run inside ContentWriter.WriteAsync, with the audit entry saved alongside the change; AddAsync
 * instead expects its caller to have begun the write. Replaced or deleted files are forgotten only
 * after the write has succeeded.
 */
using System.Net;
using Microsoft.EntityFrameworkCore;
using Qorv.Learn.Admin.Audit;
using Qorv.Learn.Admin.Staff;
using Qorv.Learn.Server.Data;
using Qorv.Learn.Server.Services;
using Qorv.Learn.Server.Media;

namespace Qorv.Learn.Admin.Content;

/// <summary>The kinds of resource: a short video, a case (a rich page) or a document (a PDF shown as a case page
/// that links to it, as the client's resource window shows a page for whatever is not a video).</summary>
public enum ResourceKind { Video, Case, Document }

/// <summary>What a resource form carries.</summary>
public sealed record ResourceForm(string? Name, string? Profile, string? Teacher, int Module, int Category);

/// <summary>Resources: drafts until published; a case's page is kept only as the sanitizer rebuilds it.</summary>
public sealed class ResourceEditor(ContentWriter writer)
{
    public const int MaxName = 50;
    public const int MaxProfile = 200;

    /// <summary>
    /// Cases and documents share "3", so a stored row tells only videos from pages. The kind itself
    /// is known just while adding, when Label puts it in the audit entry.
    /// </summary>
    public static string Forms(ResourceKind kind) => kind == ResourceKind.Video ? "2" : "3";

    public static string Label(ResourceKind kind) => kind switch { ResourceKind.Video => "视频", ResourceKind.Case => "案例", _ => "文档" };

    /// <summary>Adds a resource inside the caller's write (an upload starts its video job in the same transaction).</summary>
    public async Task<ResourceCenter> AddAsync(LearnDbContext w, Actor who, ResourceKind kind, ResourceForm form, string? file, string? page,
        bool processing, string summary, CancellationToken ct)
    {
        var r = new ResourceCenter
        {
            courseForms = Forms(kind), attachmentAddress = file, copyWriterContent = page, createTime = writer.Now, modifyTime = writer.Now,
            createBy = who.Id, modifyBy = who.Id, published = false, mediaState = processing ? MediaState.Processing : MediaState.Ready,
            time = kind == ResourceKind.Video ? 3 : 10,
        };
        // Runs before the row is added to the context, so a form that is refused leaves nothing to
        // be saved.
        await FillAsync(w, r, form, ct);
        w.ResourceCenter.Add(r);
        // This first save gives the row its database id, which the scan code below is made from.
        // The second save stores that code with the audit entry; both belong to the caller's
        // write.
        await w.SaveChangesAsync(ct);
        r.qrCodeAddress = ScanCodes.Resource(r.id);
        writer.Audit.Record(w, who, "资源.新增", $"资源《{r.resourceName}》", after: $"{Label(kind)}，{summary}；草稿");
        await w.SaveChangesAsync(ct);
        return r;
    }

    /// <summary>
    /// Takes the page only in sanitized form. What the sanitizer removed is listed in the audit
    /// summary, so staff can see why the stored page differs from the one submitted.
    /// </summary>
    public Task<ResourceCenter> AddCaseAsync(LearnDbContext db, Actor who, ResourceForm form, SanitizedPage page, CancellationToken ct) =>
        writer.WriteAsync(db, "resource", (w, wct) => AddAsync(w, who, ResourceKind.Case, form, null, page.Html, false,
            page.Removed.Count == 0 ? "页面" : $"页面（已去掉：{string.Join("、", page.Removed)}）", wct), ct);

    /// <summary>The page of a document resource: its name and a link to the PDF with the page count.</summary>
    public static string DocumentPage(string name, string file, string pages) =>
        $"<h3>{WebUtility.HtmlEncode(name)}</h3><p><a href=\"/upFiles/{WebUtility.HtmlEncode(file)}\">打开文档：{WebUtility.HtmlEncode(name)}（{pages}）</a></p>";

    public Task UpdateAsync(LearnDbContext db, Actor who, int id, ResourceForm form, CancellationToken ct) =>
        writer.WriteAsync(db, "resource", async (w, wct) =>
        {
            var r = await w.ResourceCenter.FirstOrDefaultAsync(x => x.id == id, wct) ?? throw new ConsoleRefusal("该资源不存在");
            // The copy must be taken before FillAsync overwrites the tracked row; otherwise the
            // comparison below would set the new values against themselves.
            var old = r.Copy();
            await FillAsync(w, r, form, wct);
            var (before, after) = AuditLog.Differences(("名称", old.resourceName, r.resourceName), ("简介", old.resourceProfile, r.resourceProfile),
                ("教师", old.teacherName, r.teacherName), ("分类", old.classifyName, r.classifyName));
            // No "before" text is taken to mean that none of the compared fields differ, so the
            // method ends without a save or an audit entry.
            if (before is null) return;
            r.modifyTime = writer.Now;
            r.modifyBy = who.Id;
            writer.Audit.Record(w, who, "资源.修改", $"资源《{r.resourceName}》", before, after);
            await w.SaveChangesAsync(wct);
        }, ct);

    public Task SetPageAsync(LearnDbContext db, Actor who, int id, SanitizedPage page, CancellationToken ct) =>
        Change(db, who, id, "资源.改页面", r =>
        {
            if (r.courseForms != "3") throw new ConsoleRefusal("只有案例有页面");
            var before = $"{r.copyWriterContent?.Length ?? 0}字";
            r.copyWriterContent = page.Html;
            return (before, $"{page.Html.Length}字" + (page.Removed.Count == 0 ? "" : $"（已去掉：{string.Join("、", page.Removed)}）"));
        }, ct);

    public async Task SetCoverAsync(LearnDbContext db, Actor who, int id, string cover, CancellationToken ct)
    {
        // Carries the old path out of the callback. If Change throws, the last line is not reached
        // and the old cover's file stays.
        string? old = null;
        await Change(db, who, id, "资源.换封面", r =>
        {
            old = r.coverUrl;
            r.coverUrl = cover;
            return (old, cover);
        }, ct);
        await writer.ForgetFilesAsync(db, [old], ct);
    }

    public Task PublishAsync(LearnDbContext db, Actor who, int id, bool published, CancellationToken ct) =>
        Change(db, who, id, published ? "资源.发布" : "资源.撤回", r =>
        {
            // A video without a file is refused only in the Ready state. One still in Processing
            // may be published ahead of its file, since the job is expected to deliver it.
            if (published && r.courseForms == "2" && string.IsNullOrEmpty(r.attachmentAddress) && r.mediaState == MediaState.Ready)
                throw new ConsoleRefusal("视频资源还没有视频，不能发布");
            var before = ContentWriter.State(r.published);
            r.published = published;
            return (before, ContentWriter.State(published));
        }, ct);

    public async Task DeleteAsync(LearnDbContext db, Actor who, int id, CancellationToken ct)
    {
        // The write returns the deleted row's file and cover paths, either of which may be null,
        // so that they can be forgotten once the row is gone.
        var files = await writer.WriteAsync(db, "resource", async (w, wct) =>
        {
            var r = await w.ResourceCenter.FirstOrDefaultAsync(x => x.id == id, wct) ?? throw new ConsoleRefusal("该资源不存在");
            w.ResourceCenter.Remove(r);
            writer.Audit.Record(w, who, "资源.删除", $"资源《{r.resourceName}》");
            await w.SaveChangesAsync(wct);
            return new[] { r.attachmentAddress, r.coverUrl };
        }, ct);
        await writer.ForgetFilesAsync(db, files, ct);
    }

    /// <summary>
    /// Loads the resource, lets the callback alter it and return the old and new value as audit
    /// text, and saves only if the two differ. A callback may throw a ConsoleRefusal to stop the
    /// change before anything is saved.
    /// </summary>
    private Task Change(LearnDbContext db, Actor who, int id, string action, Func<ResourceCenter, (string? before, string? after)> change, CancellationToken ct) =>
        writer.WriteAsync(db, "resource", async (w, wct) =>
        {
            var r = await w.ResourceCenter.FirstOrDefaultAsync(x => x.id == id, wct) ?? throw new ConsoleRefusal("该资源不存在");
            var (before, after) = change(r);
            if (before == after) return;
            r.modifyTime = writer.Now;
            r.modifyBy = who.Id;
            writer.Audit.Record(w, who, action, $"资源《{r.resourceName}》", before, after);
            await w.SaveChangesAsync(wct);
        }, ct);

    /// <summary>
    /// Checks while it assigns, so a refusal can leave the row partly filled; that does no harm as
    /// long as the exception ends the write before SaveChangesAsync.
    /// </summary>
    private static async Task FillAsync(LearnDbContext w, ResourceCenter r, ResourceForm form, CancellationToken ct)
    {
        r.resourceName = ContentWriter.Name(form.Name, MaxName, "资源名称");
        // Line breaks become spaces, which keeps the profile on one line.
        r.resourceProfile = ContentWriter.Text(form.Profile, MaxProfile, "资源简介").Replace('\n', ' ');
        r.teacherName = string.IsNullOrWhiteSpace(form.Teacher) ? null : ContentWriter.Name(form.Teacher, 32, "讲师");
        // A category counts as live when its delFlag is null or "0"; a deleted one can be chosen
        // neither as module nor as category.
        var live = w.Category.Where(c => c.delFlag == null || c.delFlag == "0");
        var module = await live.FirstOrDefaultAsync(c => c.id == form.Module && c.parentId == 0, ct) ?? throw new ConsoleRefusal("请选择模块");
        r.module = module.id.ToString();
        // Category 0 means the module itself. Module 4 with category 0 stores "4" in both module
        // and classify; module 4 with category 9 stores "4" and "9", provided that 9 is a direct
        // child of 4.
        var category = form.Category == 0 ? module
            : await live.FirstOrDefaultAsync(c => c.id == form.Category && c.parentId == module.id, ct) ?? throw new ConsoleRefusal("所选分类不属于该模块");
        r.classify = category.id.ToString();
        r.classifyName = category.name;
        r.keyword = category.name;
    }
}
