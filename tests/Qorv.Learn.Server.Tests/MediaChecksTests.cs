/*
 * Runs the server's media checks on real files that MediaFiles makes with ffmpeg or writes by
 * hand, so ffmpeg, ffprobe and their encoders must be installed. The probe, PDF and SVG tests call
 * the checking class directly and compare a plan, a page count, the cleaned text or the words of a
 * MediaRefusedException. The transcode test goes through a server of its own: it places two videos
 * by way of MediaIntake, polls the job rows until they settle, then looks at the lessons as a
 * student. The tests share one probe and one temporary directory, so each gives its files names no
 * other test uses.
 */
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;
using Qorv.Learn.Server.Data;
using Qorv.Learn.Server.Media;

namespace Qorv.Learn.Server.Tests;

/// <summary>Uploaded videos, documents and pictures as the console takes them: probed with ffprobe, opened with
/// pdfium, decoded in full; what the client cannot play is transcoded in the background.</summary>
public class MediaChecksTests
{
    /// <summary>
    /// The random suffix gives each run its own directory, so files left by an earlier or parallel
    /// run are not picked up.
    /// </summary>
    private static readonly string Dir = Path.Combine(Path.GetTempPath(), "qorv-server-tests-" + Environment.UserName, "media-" + Guid.NewGuid().ToString("N")[..8]);
    private static readonly VideoProbe Probe = new(new ServerSettings());

    /// <summary>
    /// Each row holds a file name, ffmpeg's output options, the expected plan and one obstacle the
    /// probe must report; an empty obstacle is not checked. The first two rows differ only in
    /// faststart, which puts the index ahead of the data: with it the file is kept, without it a
    /// remux is enough.
    /// </summary>
    public static TheoryData<string, string[], VideoPlan, string> Videos => new()
    {
        { "h264-faststart.mp4", ["-c:v", "libx264", "-pix_fmt", "yuv420p", "-c:a", "aac", "-movflags", "+faststart"], VideoPlan.Keep, "" },
        { "h264-index-at-end.mp4", ["-c:v", "libx264", "-pix_fmt", "yuv420p", "-c:a", "aac"], VideoPlan.Remux, "" },
        { "h264-no-sound.mp4", ["-an", "-c:v", "libx264", "-pix_fmt", "yuv420p", "-movflags", "+faststart"], VideoPlan.Keep, "" },
        { "hevc.mp4", ["-c:v", "libx265", "-x265-params", "log-level=error", "-pix_fmt", "yuv420p", "-c:a", "aac"], VideoPlan.Transcode, "视频编码 hevc" },
        { "h264-444.mp4", ["-c:v", "libx264", "-pix_fmt", "yuv444p", "-c:a", "aac"], VideoPlan.Transcode, "像素格式 yuv444p" },
        { "h264-mp3.mp4", ["-c:v", "libx264", "-pix_fmt", "yuv420p", "-c:a", "libmp3lame"], VideoPlan.Transcode, "音频编码 mp3" },
        { "vp8.webm", ["-c:v", "libvpx", "-c:a", "libvorbis"], VideoPlan.Transcode, "容器 matroska,webm" },
    };

    [Theory]
    [MemberData(nameof(Videos))]
    public async Task A_video_is_kept_remuxed_or_transcoded_by_what_the_player_plays(string name, string[] options, VideoPlan plan, string obstacle)
    {
        var facts = await Probe.ProbeAsync(MediaFiles.Clip(Dir, name, options), default);
        Assert.Equal(plan, facts.Plan);
        // Obstacles is a collection, so this looks for an entry equal to the whole text, not for a
        // part of one.
        if (obstacle.Length > 0) Assert.Contains(obstacle, facts.Obstacles);
    }

    [Fact]
    public async Task A_phone_video_with_a_rotation_flag_is_transcoded()
    {
        // Codecs and pixel format match the rows that need no transcode. Rotated copies the
        // streams without faststart, which alone would give Remux, so Transcode here comes from
        // the rotation.
        var clip = MediaFiles.Rotated(MediaFiles.Clip(Dir, "upright.mp4", "-c:v", "libx264", "-pix_fmt", "yuv420p", "-c:a", "aac", "-movflags", "+faststart"), 90);
        var facts = await Probe.ProbeAsync(clip, default);
        Assert.Equal(VideoPlan.Transcode, facts.Plan);
        Assert.Contains(facts.Obstacles, o => o.StartsWith("旋转", StringComparison.Ordinal));
    }

    [Fact]
    public async Task What_is_not_a_video_is_refused_with_the_reason()
    {
        Directory.CreateDirectory(Dir);
        var picture = Path.Combine(Dir, "photo.mp4");
        // Writes a single JPEG under an .mp4 name; the explicit image2 format keeps ffmpeg from
        // choosing a container by the extension. The probe has to judge by content.
        MediaFiles.Run("ffmpeg", ["-hide_banner", "-loglevel", "error", "-y", "-f", "lavfi", "-i", "testsrc=size=64x64", "-frames:v", "1", "-f", "image2", "-c:v", "mjpeg", picture]);
        var text = Path.Combine(Dir, "notes.mp4");
        await File.WriteAllTextAsync(text, "这不是视频，只是一段文字。");
        var pdf = Path.Combine(Dir, "doc.mp4");
        await File.WriteAllBytesAsync(pdf, MediaFiles.Pdf(1));
        foreach (var (path, words) in new[] { (picture, "图片"), (text, "无法识别"), (pdf, "无法识别") })
        {
            var e = await Assert.ThrowsAsync<MediaRefusedException>(() => Probe.ProbeAsync(path, default));
            Assert.Contains(words, e.Message);
        }
    }

    [Theory]
    [InlineData("good", "")]
    [InlineData("encrypted", "密码")]
    [InlineData("truncated", "损坏")]
    [InlineData("not-pdf", "不是 PDF")]
    public void A_pdf_is_opened_with_pdfium_and_refused_with_the_reason(string kind, string refusal)
    {
        Directory.CreateDirectory(Dir);
        var path = Path.Combine(Dir, kind + ".pdf");
        // The first 120 bytes keep the %PDF header and the start of the object list but lose the
        // page objects, the xref table and the trailer. That separates a damaged PDF from plain
        // text, which has no header at all.
        var bytes = kind switch
        {
            "good" => MediaFiles.Pdf(3),
            "encrypted" => MediaFiles.Pdf(2, encrypted: true),
            "truncated" => MediaFiles.Pdf(3)[..120],
            _ => System.Text.Encoding.UTF8.GetBytes("hello"),
        };
        File.WriteAllBytes(path, bytes);
        if (refusal.Length == 0)
        {
            Assert.Equal(3, PdfCheck.PageCount(path));
            return;
        }
        Assert.Contains(refusal, Assert.Throws<MediaRefusedException>(() => PdfCheck.PageCount(path)).Message);
    }

    [Fact]
    public void An_svg_drawing_keeps_its_shapes_and_loses_scripts_handlers_and_outside_references()
    {
        Directory.CreateDirectory(Dir);
        var path = Path.Combine(Dir, "drawing.svg");
        File.WriteAllText(path, """
            <svg xmlns="http://www.w3.org/2000/svg" xmlns:xlink="http://www.w3.org/1999/xlink" viewBox="0 0 10 10" onload="alert(1)">
              <script>alert(2)</script>
              <defs><linearGradient id="g"><stop offset="0" stop-color="red"/></linearGradient></defs>
              <rect width="10" height="10" fill="url(#g)" onclick="steal()"/>
              <use xlink:href="https://evil.example/x.svg#a"/><use xlink:href="#g"/>
              <foreignObject><div xmlns="http://www.w3.org/1999/xhtml">x</div></foreignObject>
              <image href="https://evil.example/track.png"/>
            </svg>
            """);
        var clean = System.Text.Encoding.UTF8.GetString(PictureCheck.CleanSvg(path, 1 << 20));
        Assert.Contains("<rect", clean);
        Assert.Contains("url(#g)", clean);
        Assert.Contains("#g", clean);
        // The words are searched in the whole output, so removing a script tag but leaving its
        // body would still fail on "alert".
        foreach (var bad in new[] { "script", "alert", "onload", "onclick", "evil.example", "foreignObject", "image" })
            Assert.DoesNotContain(bad, clean);
        // A document type that declares an external entity must be refused outright, not cleaned,
        // since expanding it would read a local file.
        File.WriteAllText(path, "<!DOCTYPE svg [<!ENTITY x SYSTEM \"file:///etc/passwd\">]><svg xmlns=\"http://www.w3.org/2000/svg\">&x;</svg>");
        Assert.Throws<MediaRefusedException>(() => PictureCheck.CleanSvg(path, 1 << 20));
    }

    /// <summary>An H.265 phone clip with a rotation flag becomes an upright H.264/AAC MP4 with its index first; its
    /// lesson is hidden from students meanwhile and shown when it is ready. A clip ffmpeg cannot decode fails with
    /// ffmpeg's reason, and its lesson stays hidden.</summary>
    [Fact]
    public async Task A_transcode_runs_in_the_background_and_its_lesson_shows_when_ready()
    {
        await using var own = await OwnServer.StartAsync();
        var hevc = MediaFiles.Rotated(MediaFiles.Clip(Dir, "phone.mp4", "-c:v", "libx265", "-x265-params", "log-level=error", "-pix_fmt", "yuv420p", "-c:a", "aac"), 90);
        var broken = Path.Combine(Dir, "broken.mp4");
        // The header and index survive, the picture and sound data do not: ffprobe reads it, ffmpeg decodes nothing.
        var cut = await File.ReadAllBytesAsync(hevc);
        // Walks the top-level MP4 boxes: four bytes of big-endian size, which counts the 8-byte
        // header, then a four-letter type. A box of size 32 at 0 puts the next one at 32.
        for (var p = 0; p + 8 <= cut.Length;)
        {
            var size = (int)System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(cut.AsSpan(p));
            // Only the payload is overwritten; header and length stay, so the offsets in the index
            // still point inside the file.
            if (System.Text.Encoding.ASCII.GetString(cut, p + 4, 4) == "mdat") cut.AsSpan(p + 8, size - 8).Fill(0xFF);
            // Moving at least 8 bytes keeps a box with size 0 from looping forever.
            p += Math.Max(8, size);
        }
        await File.WriteAllBytesAsync(broken, cut);

        using var scope = own.Server.Services.CreateScope();
        var db = scope.ServiceProvider.GetRequiredService<LearnDbContext>();
        var intake = scope.ServiceProvider.GetRequiredService<MediaIntake>();
        var course = await db.Course.AsNoTracking().FirstAsync();
        var lessons = new List<CourseCatalog>();
        foreach (var name in new[] { "手机视频", "坏视频" })
        {
            // The two lessons differ only in name and both are published, so a difference in what
            // the student sees comes from their media.
            var l = new CourseCatalog { courseId = course.id, name = name, leaf = true, courseForms = "2", published = true };
            db.CourseCatalog.Add(l);
            lessons.Add(l);
        }
        // Saving first gives the lessons the ids that the jobs are placed under.
        await db.SaveChangesAsync();
        var jobs = new List<MediaJob>();
        foreach (var (lesson, file) in lessons.Zip([hevc, broken]))
        {
            // The random name has no extension, so the intake gets no hint of the type from it.
            var received = Path.Combine(Dir, Guid.NewGuid().ToString("N"));
            File.Copy(file, received);
            var facts = await intake.ProbeVideoAsync(received, default);
            var (path, job) = await intake.PlaceVideoAsync(db, MediaJob.LessonOwner, lesson.id, received, facts, default);
            // No path comes back while the video needs transcoding; the job is returned in its
            // place.
            Assert.Null(path);
            jobs.Add(job!);
        }
        Assert.Equal(MediaState.Processing, (await db.CourseCatalog.AsNoTracking().SingleAsync(x => x.id == lessons[0].id)).mediaState);

        // The limit ends the wait if a job hangs, and the state checks below then fail.
        var deadline = DateTime.UtcNow.AddSeconds(60);
        List<MediaJob> rows;
        do
        {
            await Task.Delay(200);
            // The worker changes these rows outside this context, so they are read untracked to
            // get current values. Ordering by id makes rows[0] the good clip and rows[1] the
            // broken one.
            rows = await db.MediaJob.AsNoTracking().Where(j => jobs.Select(x => x.id).Contains(j.id)).OrderBy(j => j.id).ToListAsync();
        } while (rows.Any(j => j.state is MediaJobState.Waiting or MediaJobState.Running) && DateTime.UtcNow < deadline);

        Assert.Equal(MediaJobState.Done, rows[0].state);
        Assert.Equal(100, rows[0].percent);
        var ready = await db.CourseCatalog.AsNoTracking().SingleAsync(x => x.id == lessons[0].id);
        Assert.Equal(MediaState.Ready, ready.mediaState);
        var made = Path.Combine(own.DataDirectory, "upFiles", ready.attachmentAddress!);
        var facts2 = await Probe.ProbeAsync(made, default);
        // The 320x240 source turned by 90 degrees must come out as 240x320 with rotation 0, so the
        // turn is in the picture itself. Keep also shows that the index comes first.
        Assert.Equal(("h264", "aac", 0, 240, 320, VideoPlan.Keep), (facts2.VideoCodec, facts2.AudioCodec, facts2.Rotation, facts2.Width, facts2.Height, facts2.Plan));

        Assert.Equal(MediaJobState.Failed, rows[1].state);
        Assert.False(string.IsNullOrWhiteSpace(rows[1].error));
        Assert.Equal(MediaState.Failed, (await db.CourseCatalog.AsNoTracking().SingleAsync(x => x.id == lessons[1].id)).mediaState);

        using var student = own.Anonymous();
        var login = await student.PostAsync("/login", $"username={SeedSettings.DemoAccount}&password={Qorv.Learn.Server.Services.Passwords.EncryptSignInPassword(SeedSettings.DemoPassword)}");
        student.SetToken("Bearer", login.Data!["token"]!.GetValue<string>());
        var list = await student.GetAsync("/courseCatalog/getCourseCatalogList", $"courseId={course.id}");
        // The names are searched in the raw reply, which relies on Chinese text being sent
        // unescaped.
        Assert.Contains("手机视频", list.Body);
        Assert.DoesNotContain("坏视频", list.Body);
    }
}
