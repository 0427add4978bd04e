/*
 * Starts a server and a client in one process and walks the client through its media viewers,
 * saving a PNG at each stop. Run sets up the folders, the server, the saved client state and the
 * window, in that order, then hands over to Showcase, whose scenes run one after another on the
 * same engine. Nothing moves on screen unless a frame is run, so the waits go through Until, which
 * runs frames until a condition holds. Each scene builds its viewer on a stage of its own and
 * destroys it at the end, so that it does not show in the next scene's pictures.
 */
using System.Diagnostics;
using com.qorv.game;
using Qorv.Engine;
using Qorv.Engine.Sdl;
using Qorv.Engine.Templates;
using Qorv.Framework;
using Qorv.Learn.Server;

namespace Qorv.Bench.Media;

/// <summary>
/// Shows the media viewers in the real SDL window (run under a virtual X server by
/// scripts/screenshots-media.sh) and photographs the X screen with ImageMagick's import: the
/// embedded player playing, full screen with the speed panel and the lesson list, the document
/// viewer, and a rich resource page with pictures and a table. The client runs on a real server
/// with the seed media, on 127.0.0.1.
/// </summary>
public static class MediaShowcase
{
    public static int Run(string[] args)
    {
        var outDir = Path.GetFullPath(args.Length > 0 ? args[0] : "out/media-screens");
        var pagesDir = args.Length > 1 ? args[1] : null;
        Directory.CreateDirectory(outDir);
        var work = Directory.CreateTempSubdirectory("qorv-media-showcase-").FullName;
        var server = ServerHost.StartAsync(new ServerStartOptions { DataDirectory = Path.Combine(work, "server"), Urls = "http://127.0.0.1:0" }).GetAwaiter().GetResult();
        try
        {
            var port = server.BaseAddress.Port;
            var data = Path.Combine(work, "client");
            Directory.CreateDirectory(data);
            // Saved before the client starts on this folder, because the server's port is new in
            // each run and the client has to find it in its stored state.
            new FileDataBase(data).Set(new ApplicationState { Domain = "127.0.0.1", DomainIP = "127.0.0.1", Port = port, isAgreeLicenses = true });
            // An empty variable counts as unset and gives null, just as a missing one does.
            using var host = new SdlHost(new SdlWindowSettings { VideoDriver = Environment.GetEnvironmentVariable("QORV_VIDEO_DRIVER") is { Length: > 0 } driver ? driver : null });
            using var rt = new EngineRuntime(host);
            ClientBootstrap.Start(rt, new ClientOptions { DataDirectory = data, LogToFile = false });
            var shots = new Showcase(rt, host, outDir, $"http://127.0.0.1:{port}");
            shots.Until(() => UiManager.Instance.HasRoot && UiManager.Instance.GetWindow<Window_Login>(WinEnum.Window_Login) is { IsOpen: true }, "the login window");
            shots.EmbeddedAndFullScreen();
            shots.Document();
            shots.RichPage(pagesDir);
            Console.WriteLine("screens in " + outDir);
            return 0;
        }
        finally
        {
            // The usings in the try block have already disposed the engine and then the window, so
            // the client is gone before its server stops; the folder goes last, as both kept their
            // data in it.
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
            try { Directory.Delete(work, true); } catch (IOException) { }
        }
    }

    private sealed class Showcase(EngineRuntime rt, SdlHost host, string outDir, string baseUrl)
    {
        /// <summary>
        /// Runs frames until the condition holds. It is tested before the first frame, so one that
        /// is already true costs none. The time limit is looked at between frames only, and running
        /// past it ends the showcase with a TimeoutException that names what was awaited.
        /// </summary>
        public void Until(Func<bool> condition, string what, double seconds = 20)
        {
            var clock = Stopwatch.StartNew();
            while (!condition())
            {
                if (clock.Elapsed.TotalSeconds > seconds) throw new TimeoutException("no " + what + " within " + seconds + " s");
                rt.RunFrame();
                Thread.Sleep(15);
            }
        }

        /// <summary>
        /// Lets time pass with frames running, where a plain sleep would freeze the client. The
        /// limit lies 5 s beyond the wait, so For(0.5) gives up only after 5.5 s.
        /// </summary>
        public void For(double seconds) { var end = Stopwatch.StartNew(); Until(() => end.Elapsed.TotalSeconds >= seconds, "time", seconds + 5); }

        /// <summary>
        /// Half a second of frames lets the last change reach the screen. After that no frame is
        /// run while the tools work, so the picture is of a still client.
        /// </summary>
        void Shot(string name)
        {
            For(0.5);
            var path = Path.Combine(outDir, name + ".png");
            // The app's own window when xdotool finds it, else the whole X screen.
            var window = "root";
            // A missing xdotool throws Win32Exception, and one that finds nothing prints no id; in
            // both cases the name stays "root". A missing import is not caught and ends the
            // showcase.
            try
            {
                using var search = Process.Start(new ProcessStartInfo("xdotool", new[] { "search", "--onlyvisible", "--pid", Environment.ProcessId.ToString() }) { RedirectStandardOutput = true })!;
                var found = search.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
                search.WaitForExit();
                if (!string.IsNullOrWhiteSpace(found)) window = found.Trim();
            }
            catch (System.ComponentModel.Win32Exception) { }
            using var import = Process.Start(new ProcessStartInfo("import", new[] { "-window", window, path }) { RedirectStandardError = true })!;
            import.WaitForExit();
            if (import.ExitCode != 0) throw new InvalidOperationException("import failed: " + import.StandardError.ReadToEnd());
            Console.WriteLine("  " + path);
        }

        /// <summary>
        /// Makes a plain light page that fills the given layer: anchors at opposite corners with no
        /// extra size follow the layer when the window is resized. The caller must destroy it,
        /// which takes the viewer built under it along.
        /// </summary>
        Node Stage(WindowLayer layer)
        {
            var stage = new Node("Stage", UiManager.Instance.GetLayer(layer)) { AnchorMin = new(0, 0), AnchorMax = new(1, 1), SizeDelta = new(0, 0) };
            var page = stage.AddComponent<Qorv.Engine.Widgets.Image>();
            page.Color = new Color(0xF5 / 255f, 0xF7 / 255f, 0xFA / 255f);
            return stage;
        }

        public void EmbeddedAndFullScreen()
        {
            var stage = Stage(WindowLayer.Center);
            var embedded = TemplateLoader.Default.Instantiate("Windows/Component/VideoPlayer", stage).GetComponent<VideoPlayerControler>()!;
            For(0.2);
            embedded.SetURL(baseUrl + "/upFiles/videos/clip-1.mp4");
            // The player before it plays (the knob at the bar's start) in the smallest window.
            var (width, height) = host.Window.LogicalSize;
            host.Window.SetSize(360, 640);
            // The resize shows in LogicalSize only once the window has taken it, so the shot waits
            // for the size itself and not for a fixed time.
            Until(() => host.Window.LogicalSize == (360, 640), "the small window");
            Shot("media-embedded-start");
            host.Window.SetSize(width, height);
            Until(() => host.Window.LogicalSize == (width, height), "the window back");
            embedded.Play();
            // Asking for the position as well as the playing flag puts the shot past the clip's
            // start, with the seek bar moved on from the earlier picture.
            Until(() => embedded.surfaceVideoPlayer is { IsPlaying: true, Position: > 1.2 }, "the embedded video to play");
            Shot("media-embedded-playing");

            var ui = UiManager.Instance;
            ui.ShowWindow(WinEnum.FullVideoPlayer, true, WindowLayer.Top);
            var full = ui.GetWindow<WindowFullVideoPlayer>(WinEnum.FullVideoPlayer)!;
            full.InitPlayerView(embedded);
            // Two chapters with three lessons: parentId ties lessons 2 and 3 to chapter 1 and
            // lesson 5 to chapter 4. Lesson 2 has the clip that the embedded player is already
            // showing.
            full.ProcessCourseCatalog(new List<CourseCatalog>
            {
                new() { id = 1, name = "第一章 火灾的成因", courseId = 1 },
                new() { id = 2, parentId = 1, name = "1.1 燃烧三要素", courseId = 1, leaf = true, attachmentAddress = "videos/clip-1.mp4" },
                new() { id = 3, parentId = 1, name = "1.2 常见火源", courseId = 1, leaf = true, attachmentAddress = "videos/clip-2.mp4" },
                new() { id = 4, name = "第二章 灭火器的使用", courseId = 1 },
                new() { id = 5, parentId = 4, name = "2.1 干粉灭火器", courseId = 1, leaf = true, attachmentAddress = "videos/clip-3.mp4" },
            });
            full.SetCourseName("消防安全基础");
            // The window is open before its player has a picture, and a shot taken then could show
            // an empty surface.
            Until(() => full.videoPlayer!.surfaceCustomRenderTexture is { HasFrame: true }, "the full-screen picture");
            full.ShowSpeedPanel();
            Shot("media-fullscreen-speed");
            // Hidden by hand so that it does not lie over the lesson list in the next shot.
            full.speedPanel?.Node.SetActive(false);
            full.ShowLessonList();
            Shot("media-fullscreen-lessons");
            full.Return();
            // Return shows the course window it was opened from; here there was none, and the
            // empty one it showed would lie over the next shots.
            ui.CloseWindow(WinEnum.Course);
            For(0.3);
            // Playback is stopped while the player still exists; the stage's end removes it.
            embedded.Stop();
            EngineObject.Destroy(stage);
        }

        public void Document()
        {
            var stage = Stage(WindowLayer.Bottom);
            var card = TemplateLoader.Default.Instantiate("Windows/Component/PDFPlayer", stage).GetComponent<PDFPlayer>()!;
            For(0.2);
            card.SetData(new CourseCatalog { id = 7, name = "灭火器操作手册", attachmentAddress = "docs/doc-2.pdf", coverUrl = "covers/course-02.jpg" });
            For(0.5);
            card.fullPlayOnClick();
            var ui = UiManager.Instance;
            // Pages count from 0. The window, its inner part and the viewer may each be missing
            // for some frames, and the null checks turn that into "not yet"; once this wait is
            // over, the lines below can rely on all three.
            Until(() => ui.GetWindow<WindowFullPDF>(WinEnum.FullPDF)?.windowFullPDFInternal?.PDFViewer is { ShownPage: 0 }, "the first page");
            ui.GetWindow<WindowFullPDF>(WinEnum.FullPDF)!.windowFullPDFInternal!.PDFViewer!.NextPage();
            Until(() => ui.GetWindow<WindowFullPDF>(WinEnum.FullPDF)!.windowFullPDFInternal!.PDFViewer!.ShownPage == 1, "the second page");
            Shot("media-pdf-viewer");
            // Opened over the login screen there is no screen to go back to: the window is closed.
            UiManager.Instance.CloseWindow(WinEnum.FullPDF);
            For(0.3);
            EngineObject.Destroy(stage);
        }

        public void RichPage(string? pagesDir)
        {
            var stage = Stage(WindowLayer.Top);
            // The cast gives access to the view and scroll fields used below. It throws if the
            // platform's factory makes another kind of web view.
            var web = (HtmlWebView)com.qorv.game.Platform.WebViews.Create(stage);
            var file = pagesDir != null ? Path.Combine(pagesDir, "lesson-notice.html") : null;
            // Without a folder, or without the file in it, a small built-in page with one picture
            // and one table stands in.
            var html = file != null && File.Exists(file)
                ? File.ReadAllText(file)
                : "<h3>案例</h3><p><img src=\"/upFiles/pictures/pic-01.jpg\"></p><table border=\"1\"><tr><th>项目</th><th>要求</th></tr><tr><td>巡查</td><td>每两小时一次</td></tr></table>";
            // The base address turns a path such as /upFiles/pictures/pic-01.jpg into one on the
            // local server.
            web.LoadHtml(html, baseUrl + "/");
            // Some frames run first, because a count of 0 can also mean that no picture has begun
            // to load.
            For(0.3);
            Until(() => web.view!.PicturesLoading == 0, "the page's pictures");
            Shot("media-rich-page");
            // The same page is moved for a second shot; the frames run inside Shot draw it at its
            // new place.
            web.scroll!.verticalNormalizedPosition = 0.35f;
            Shot("media-rich-page-table");
            EngineObject.Destroy(stage);
        }
    }
}
