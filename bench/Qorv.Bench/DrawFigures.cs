/*
 * Run opens one offscreen window per screen size, probes the present path on it, then builds each
 * scene and hands it to Measure. Measure lets the scene come to rest, checks what it draws, warms
 * up, and collects Frame records in Samples, from which medians are printed. Full and Label differ
 * only in how they make the next frame dirty; both go through Timed, which runs the frame and
 * presents it. The scenes of one size share the window, and the order in Measure matters because
 * it switches renderer settings and hooks on the scene's runtime. CompareShots stands apart and
 * works on saved PNGs only.
 */
using System.Diagnostics;
using Qorv.Engine;
using Qorv.Engine.Rendering;
using Qorv.Engine.Sdl;
using Qorv.Engine.Widgets;
using SkiaSharp;

namespace Qorv.Bench;

/// <summary>
/// Prints what drawing costs on each of <see cref="DrawScenes.All"/> at 750 x 1334 and 2560 x 1440:
/// a full redraw and a one-label change (one character), each as the whole frame and as the draw
/// alone, the share of the screen the change repainted, and the present path — copying the frame
/// (or only its changed rectangles) into an SDL window's texture and showing it, on SDL's offscreen
/// driver. Before measuring it checks that the scene is what it claims: the graphics drawn against
/// those active, and the labels whose text does not fit their box. Medians. QORV_DRAW_SHOTS=folder
/// saves each scene as PNG, to look at what is measured; QORV_DRAW_PROFILE=1 adds the costliest graphics of a full redraw.
/// </summary>
public static class DrawFigures
{
    static readonly (int Width, int Height)[] Sizes = [(750, 1334), (2560, 1440)];

    /// <summary>
    /// Takes the frame count first and then a part of a scene name, matched without regard to case.
    /// The count must be at least 1, because Median indexes into the collected samples.
    /// </summary>
    public static int Run(string[] args)
    {
        int frames = args.Length > 0 ? int.Parse(args[0]) : 60;
        string? only = args.Length > 1 ? args[1] : null;
        Console.WriteLine($"draw figures: medians of {frames} frames, {Environment.ProcessorCount} cores (shared)");
        foreach (var (w, h) in Sizes)
        {
            // The window has the exact size of the scenes, so a frame is presented at its own
            // size. QORV_BENCH_RENDERER picks another SDL renderer; without it the surface driver
            // is used.
            using var window = new SdlWindow(new SdlWindowSettings { VideoDriver = "offscreen", Width = w, Height = h, MinWidth = 1, MinHeight = 1, Landscape = w > h, Title = "draw figures", RenderDriver = Environment.GetEnvironmentVariable("QORV_BENCH_RENDERER") ?? SdlWindow.SurfaceDriver });
            Console.WriteLine($"{w}x{h}: present path on SDL's {SdlWindow.VideoDriver} video driver, {window.RendererName} renderer, window {window.PixelSize.Item1}x{window.PixelSize.Item2} px");
            UploadProbe(window, w, h);
            foreach (var (name, build) in DrawScenes.All)
            {
                if (only != null && !name.Contains(only, StringComparison.OrdinalIgnoreCase)) continue;
                DrawScene scene;
                // A scene that fails to build is reported and skipped, so the remaining scenes
                // still get their figures; the exit code stays 0.
                try
                {
                    scene = build(w, h);
                }
                catch (Exception e)
                {
                    Console.WriteLine($"{w}x{h} {name}: could not be built ({e.GetType().Name}: {e.Message})");
                    continue;
                }
                using (scene) Measure(scene, window, w, h, frames);
            }
        }
        return 0;
    }

    static void Measure(DrawScene scene, SdlWindow window, int w, int h, int frames)
    {
        var rt = scene.Runtime;
        // Measure a still screen: wait for scrolling, fades and loading to end.
        int settle = 0;
        // Runs at least one frame and stops at the first one that draws nothing. The counter rises
        // only on frames that drew, so a scene that never rests leaves the loop after its 600th
        // frame with LastFrameDrew still true, which the next line reports.
        do rt.RunFrame(); while (rt.LastFrameDrew && ++settle < 600);
        if (rt.LastFrameDrew) Console.WriteLine($"{w}x{h}  {scene.Name}: still drawing every frame after 600 frames (an animation runs); measured as it is");
        // The loop normally ends on a frame that drew nothing. One forced full redraw gives the
        // screenshot and Honesty a frame in which the whole scene was painted.
        rt.RequestRedraw();
        rt.RunFrame();
        // The name is built from size and scene only, so two runs into different folders yield
        // matching file names, which CompareShots relies on.
        if (Environment.GetEnvironmentVariable("QORV_DRAW_SHOTS") is { Length: > 0 } shots)
            rt.Headless!.SaveScreenshot(Path.Combine(shots, $"{w}x{h} {scene.Name}.png"));
        var (active, drawn, labels, overflowing) = Honesty(rt);
        Console.WriteLine($"{w}x{h}  {scene.Name}: {drawn} of {active} active graphics drawn; {labels} labels drawn, {overflowing} overflowing their box");

        for (int i = 0; i < 20; i++) // warm-up: the code reaches its optimised form
        {
            Full(rt, window);
            Label(scene, window);
        }
        var full = new Samples();
        var label = new Samples();
        var labelWithout = new Samples();
        // Full and label frames alternate, so a slow spell of the machine falls on both sets and
        // their ratio below stays comparable.
        for (int i = 0; i < frames; i++)
        {
            full.Add(Full(rt, window));
            label.Add(Label(scene, window));
        }
        // The same label change without dirty regions shows what they save. The setting goes back
        // on before anything else is drawn with this runtime.
        rt.Renderer.DirtyRegions = false;
        for (int i = 0; i < frames; i++) labelWithout.Add(Label(scene, window));
        rt.Renderer.DirtyRegions = true;

        Console.WriteLine($"  full redraw:  {full}");
        Console.WriteLine($"  one label:    {label}, {label.DirtyShare(w, h):F1} % of the screen repainted");
        Console.WriteLine($"  one label, dirty regions off: frame {Median(labelWithout.Frame):F2} ms, draw {Median(labelWithout.Draw):F2} ms");
        Console.WriteLine($"  one label / full redraw: frame {Median(label.Frame) / Median(full.Frame) * 100:F0} %, draw {Median(label.Draw) / Median(full.Draw) * 100:F0} %, frame with present {Median(label.WithPresent) / Median(full.WithPresent) * 100:F0} %");
        // Profiling comes last, so the cost of its callback is not in the samples above.
        if (Environment.GetEnvironmentVariable("QORV_DRAW_PROFILE") == "1") Profile(rt, window, frames);
    }

    /// <summary>Where a full redraw's time goes: the costliest graphics, each by its median over the frames.</summary>
    static void Profile(EngineRuntime rt, SdlWindow window, int frames)
    {
        var times = new Dictionary<Graphic, List<double>>();
        // The renderer calls this with a graphic and its paint time; the times are grouped by
        // graphic. The hook is cleared after the loop, or later frames would go on filling the
        // dictionary.
        rt.Renderer.PaintProfile = (g, ms) =>
        {
            if (!times.TryGetValue(g, out var list)) times[g] = list = new List<double>();
            list.Add(ms);
        };
        for (int i = 0; i < frames; i++) Full(rt, window);
        rt.Renderer.PaintProfile = null;
        var ranked = times.Select(kv => (kv.Key, Ms: Median(kv.Value))).OrderByDescending(x => x.Ms).ToList();
        // The total is the sum of the medians of the graphics, not the median of whole frames, so
        // it need not equal the draw time printed earlier.
        Console.WriteLine($"  profile: {ranked.Sum(x => x.Ms):F2} ms in {ranked.Count} graphics; costliest:");
        foreach (var (g, ms) in ranked.Take(12))
        {
            var n = g.Node;
            var path = n.Name;
            // Puts parent names in front until the path has 60 characters or the root is reached.
            // The length is tested before each step, so the result can be longer than 60.
            for (var p = n.Parent; p != null && path.Length < 60; p = p.Parent) path = p.Name + "/" + path;
            var size = n.RectSize;
            Console.WriteLine($"    {ms,6:F2} ms  {g.GetType().Name} {size.X:F0}x{size.Y:F0} {Describe(g)} …{path}");
        }
    }

    /// <summary>The present path alone on a frame of the screen's size: the whole frame, then a tenth and a hundredth of it changed.</summary>
    static void UploadProbe(SdlWindow window, int w, int h)
    {
        using var surface = SKSurface.Create(new SKImageInfo(w, h, SKImageInfo.PlatformColorType, SKAlphaType.Premul));
        surface.Canvas.Clear(SKColors.CornflowerBlue);
        using var pixels = surface.PeekPixels();
        var line = new List<string>();
        foreach (var share in new[] { 1.0, 0.1, 0.01 })
        {
            // The share is one of area, so each side is scaled by its square root. At 750x1334 a
            // share of 0.1 gives a side factor of 0.316 and a rectangle of 237x421, which is
            // 99,777 of 1,000,500 pixels.
            var side = Math.Sqrt(share);
            var rect = new SKRectI(0, 0, (int)(w * side), (int)(h * side));
            var upload = new List<double>();
            var present = new List<double>();
            for (int i = 0; i < 40; i++)
            {
                window.Present(pixels, [rect]);
                // The first 10 of the 40 presents are warm-up; the medians rest on the other 30.
                if (i < 10) continue;
                upload.Add(window.LastUploadMilliseconds);
                present.Add(window.LastPresentMilliseconds);
            }
            line.Add($"{share * 100:0.#} % changed: upload {Median(upload):F2} ms, present {Median(present):F2} ms");
        }
        Console.WriteLine("  present path alone: " + string.Join("; ", line));
    }

    static Frame Full(EngineRuntime rt, SdlWindow window)
    {
        rt.RequestRedraw();
        return Timed(rt, window);
    }

    /// <summary>
    /// The label change is made before the clock starts, so only the frame it causes is timed.
    /// </summary>
    static Frame Label(DrawScene scene, SdlWindow window)
    {
        scene.ChangeLabel();
        return Timed(scene.Runtime, window);
    }

    /// <summary>
    /// The frame time covers RunFrame alone; presenting happens after the clock was read and is
    /// timed by the window itself. When the frame drew nothing there is nothing to present, and
    /// upload and present count as 0.
    /// </summary>
    static Frame Timed(EngineRuntime rt, SdlWindow window)
    {
        long t0 = Stopwatch.GetTimestamp();
        rt.RunFrame();
        double frame = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        double upload = 0, present = 0;
        if (rt.LastFrameDrew)
        {
            using var pixels = rt.Renderer.Surface!.PeekPixels();
            window.Present(pixels, rt.Renderer.LastDirtyRects);
            upload = window.LastUploadMilliseconds;
            present = window.LastPresentMilliseconds;
        }
        return new Frame(frame, rt.Renderer.LastDrawMilliseconds, upload, present, rt.Renderer.LastDirtyArea);
    }

    /// <summary>Active graphics against those drawn, and drawn labels whose text is larger than their box.</summary>
    static (int Active, int Drawn, int Labels, int Overflowing) Honesty(EngineRuntime rt)
    {
        int active = 0;
        foreach (var root in rt.Scene.Roots)
            foreach (var g in root.GetComponentsInChildren<Graphic>())
                if (g.Enabled && g.Node.ActiveInHierarchy) active++;
        int labels = 0, overflowing = 0;
        foreach (var g in rt.Renderer.DrawnGraphics)
        {
            if (g is not Text t || t.text.Length == 0) continue;
            labels++;
            var layout = t.GetLayout();
            var size = t.Node.RectSize;
            // Half a pixel of tolerance absorbs rounding in the layout: in a box 100 wide, text of
            // 100.4 fits and text of 100.6 counts as overflowing.
            if (layout.Width > size.X + 0.5f || layout.Height > size.Y + 0.5f) overflowing++;
        }
        return (active, rt.Renderer.DrawnGraphics.Count, labels, overflowing);
    }

    /// <summary>Compares the PNGs of the same name in two folders (before and after a change to drawing): differing pixels and the largest channel difference.</summary>
    public static int CompareShots(string before, string after)
    {
        // The first folder decides what is compared; a PNG found only in the second is not
        // mentioned. Differences are printed and marked in a "diff " file in the second folder,
        // but do not change the exit code.
        foreach (var file in Directory.GetFiles(before, "*.png").Order())
        {
            var other = Path.Combine(after, Path.GetFileName(file));
            if (!File.Exists(other))
            {
                Console.WriteLine($"{Path.GetFileName(file)}: missing in {after}");
                continue;
            }
            // Both images are brought to the same pixel format, so that channels are compared like
            // with like.
            using var a = SKBitmap.Decode(file).Copy(SKColorType.Rgba8888);
            using var b = SKBitmap.Decode(other).Copy(SKColorType.Rgba8888);
            if (a.Width != b.Width || a.Height != b.Height)
            {
                Console.WriteLine($"{Path.GetFileName(file)}: sizes differ");
                continue;
            }
            var d = FrameDiff.Compare(a.PeekPixels(), b.PeekPixels());
            if (d.Pixels > 0) SaveDiff(a, b, d.Bounds, Path.Combine(after, "diff " + Path.GetFileName(file)));
            Console.WriteLine(d.Pixels == 0
                ? $"{Path.GetFileName(file)}: identical"
                : $"{Path.GetFileName(file)}: {d.Pixels} pixels differ ({d.Pixels * 100.0 / ((long)a.Width * a.Height):F3} %) within ({d.Bounds.Left},{d.Bounds.Top})-({d.Bounds.Right},{d.Bounds.Bottom}), at most {d.MaxChannelDelta} apart in a channel");
        }
        return 0;
    }

    /// <summary>Saves the differing region of two frames: the later one, with every differing pixel in red.</summary>
    static void SaveDiff(SKBitmap a, SKBitmap b, SKRectI bounds, string path)
    {
        // The picture is only as large as the differing region, so its pixel (0,0) is the frame's
        // pixel (bounds.Left, bounds.Top). Callers pass a region only when at least one pixel
        // differs.
        using var marked = new SKBitmap(bounds.Width, bounds.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        for (int y = 0; y < bounds.Height; y++)
        for (int x = 0; x < bounds.Width; x++)
        {
            var pa = a.GetPixel(bounds.Left + x, bounds.Top + y);
            var pb = b.GetPixel(bounds.Left + x, bounds.Top + y);
            marked.SetPixel(x, y, pa == pb ? pb : SKColors.Red);
        }
        using var data = marked.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(path, data.ToArray());
    }

    static string Describe(Graphic g)
    {
        if (g is not Image img) return "";
        var f = typeof(Image).GetFields(System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance);
        // Reads private fields of Image by name through reflection. Renaming such a field there
        // does not break the build; the profile then prints "?" for it, as it does for a null
        // value.
        string Field(string name) => f.FirstOrDefault(x => x.Name == name)?.GetValue(img)?.ToString() ?? "?";
        var sp = img.overrideSprite;
        var what = sp == null ? "colour" : sp.IsVector ? $"vector {sp.Width:F0}x{sp.Height:F0}" : $"bitmap {sp.Width:F0}x{sp.Height:F0}";
        return $"[{what} {img.type} radius {Field("m_Radius")} circle {Field("m_Circle")} border {Field("m_BorderWidth")} shadow {Field("m_Shadow")}]";
    }

    static double Median(List<double> xs)
    {
        var s = xs.OrderBy(x => x).ToList();
        // With an even count this takes the upper of the two middle values without averaging: for
        // 60 samples, the 31st smallest. An empty list throws.
        return s[s.Count / 2];
    }

    /// <summary>
    /// Times are in milliseconds. Total excludes Present, while Upload is a part of Present and
    /// must not be added to it again.
    /// </summary>
    readonly record struct Frame(double Total, double Draw, double Upload, double Present, long DirtyPixels);

    sealed class Samples
    {
        public readonly List<double> Frame = new(), Draw = new(), Upload = new(), Present = new(), WithPresent = new(), Dirty = new();

        public void Add(Frame f)
        {
            Frame.Add(f.Total);
            Draw.Add(f.Draw);
            Upload.Add(f.Upload);
            Present.Add(f.Present);
            // Summed frame by frame, because the median of the sums is not in general the sum of
            // the two medians.
            WithPresent.Add(f.Total + f.Present);
            Dirty.Add(f.DirtyPixels);
        }

        /// <summary>
        /// A median of 10,005 repainted pixels at 750x1334 gives 10,005 / 1,000,500 * 100 = 1.0
        /// percent.
        /// </summary>
        public double DirtyShare(int w, int h) => Median(Dirty) / ((double)w * h) * 100;

        public override string ToString() =>
            $"frame {Median(Frame):F2} ms (draw {Median(Draw):F2} ms); present {Median(Present):F2} ms of which texture upload {Median(Upload):F2} ms";
    }
}
