/*
 * Times question views in a headless 750 x 1334 runtime and prints the figures to the console. Run
 * makes two passes on one canvas: the kinds from Questions() are each built, shown for one frame
 * and destroyed many times over, then those from Drags() are built once and handed to DragFrames,
 * which moves a simulated pointer across them. Q fills the question data for both, and its picture
 * options name entries that CachePictures has to create before the first view is built.
 */
using System.Diagnostics;
using System.Numerics;
using com.qorv.game;
using Qorv.Engine;
using Qorv.Engine.Hosting;
using SkiaSharp;

namespace Qorv.Bench;

/// <summary>
/// Prints how long building and showing a question view takes, per kind: the view built, drawn and shown by
/// <c>QuestionBankParse.CreateComponent</c>, then its first laid-out frame, at 750 x 1334. Then what a frame costs
/// while the student drags (an ordering piece, a matching picture) or draws a line, drawing included.
/// </summary>
public static class QuestionFigures
{
    public static int Run(string[] args)
    {
        // The count must be at least 1: the medians below index into the sample lists, which a
        // count of 0 would leave empty. Text that is not a number makes int.Parse throw.
        int runs = args.Length > 0 ? int.Parse(args[0]) : 60;
        ClientResources.Register();
        // Console logging is turned off so that log lines neither fall inside the timed spans nor
        // mix with the printed figures.
        Qorv.Framework.FrameworkLog.RemoveSinks<Qorv.Framework.ConsoleLogSink>();
        using var rt = EngineRuntime.CreateHeadless(750, 1334);
        var canvas = rt.Scene.CreateRoot("Canvas");
        canvas.AnchorMin = Vector2.Zero;
        canvas.AnchorMax = Vector2.One;
        canvas.SizeDelta = Vector2.Zero;
        CachePictures();
        var parse = new QuestionBankParse();
        Console.WriteLine($"question views, {runs} builds each, 750x1334:");
        foreach (var (name, q) in Questions())
        {
            var build = new List<double>();
            var frame = new List<double>();
            // Ten passes are added to make up for the ten dropped below, so the default of 60 runs
            // makes 70 passes and keeps 60 samples.
            for (int i = 0; i < runs + 10; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                var view = parse.CreateComponent(q, ComponentQuestionMode.Pacetice, canvas);
                var built = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                t0 = Stopwatch.GetTimestamp();
                rt.RunFrame();
                var first = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                // Destroying the view and running a frame after it happen outside both timed
                // spans, and keep earlier views from piling up under the canvas.
                EngineObject.Destroy(view.View);
                rt.RunFrame();
                if (i < 10) continue; // warm-up
                build.Add(built);
                frame.Add(first);
            }
            build.Sort();
            frame.Sort();
            // With 60 sorted samples the median is the one at index 30, the upper of the two
            // middle values. The "together" figure adds the two medians; it is not the median of
            // each run's sum.
            Console.WriteLine($"  {name,-16} build and show median {build[build.Count / 2]:F2} ms; first frame median {frame[frame.Count / 2]:F2} ms; together median {build[build.Count / 2] + frame[frame.Count / 2]:F2} ms");
        }

        var frames = runs * 5;
        Console.WriteLine($"a frame while dragging or drawing a line ({frames} frames each, pointer moving every frame, drawing included):");
        foreach (var (name, q, from, to) in Drags())
        {
            var view = parse.CreateComponent(q, ComponentQuestionMode.Exam, canvas);
            // These frames let the new view be laid out before DragFrames reads the positions of
            // its nodes.
            rt.RunFrames(3);
            var times = DragFrames(rt, view.View.Find(from)!, view.View.Find(to)!, frames);
            EngineObject.Destroy(view.View);
            rt.RunFrame();
            times.Sort();
            // For 300 sorted samples these are the values at index 150, 270 and 299.
            Console.WriteLine($"  {name,-16} frame median {times[times.Count / 2]:F2} ms; 90th percentile {times[times.Count * 9 / 10]:F2} ms; max {times[^1]:F2} ms");
        }
        return 0;
    }

    // Presses on one node and moves the pointer to and fro towards another, one step a frame, timing each frame.
    static List<double> DragFrames(EngineRuntime rt, Node from, Node to, int frames)
    {
        var driver = new Driver(rt);
        // Both end points are read once, before the press, so the path stays the same even if the
        // pressed node follows the pointer.
        var a = driver.PointOn(from);
        var b = driver.ScreenCenter(to);
        driver.Post(HostInputEvent.PointerMove(a));
        driver.Post(HostInputEvent.PointerDown(a));
        rt.RunFrame();
        var times = new List<double>(frames);
        for (var i = 0; i < frames + 20; i++)
        {
            // A triangle wave of 60 frames: t is 0.5 at frame 15, 1 (on the target) at frame 30,
            // 1.5 at frame 45, which folds back to 0.5, and 0 again at frame 60.
            var t = (i % 60) / 30f;
            driver.Post(HostInputEvent.PointerMove(Vector2.Lerp(a, b, t <= 1 ? t : 2 - t)));
            long t0 = Stopwatch.GetTimestamp();
            rt.RunFrame();
            // The first 20 frames are left out as warm-up; the loop runs 20 longer to make up for
            // them.
            if (i >= 20) times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        // The release gets a frame of its own, so the drag has ended before the caller destroys
        // the view.
        driver.Post(HostInputEvent.PointerUp(b));
        rt.RunFrame();
        return times;
    }

    /// <summary>
    /// Order matters: the first four are options A to D and the fifth is the matching question's
    /// stem picture, as Q indexes them. CachePictures needs a colour for each entry.
    /// </summary>
    static readonly string[] Pictures = ["bench/a.png", "bench/b.png", "bench/c.png", "bench/d.png", "bench/target.png"];

    // The option pictures come from the picture cache, as once they are downloaded.
    static void CachePictures()
    {
        var colours = new[] { SKColors.IndianRed, SKColors.SteelBlue, SKColors.SeaGreen, SKColors.Goldenrod, SKColors.SlateGray };
        for (var i = 0; i < Pictures.Length; i++)
        {
            using var surface = SKSurface.Create(new SKImageInfo(240, 240));
            surface.Canvas.Clear(colours[i]);
            ImageUtility.CreateSprite(Pictures[i], surface.Snapshot());
        }
    }

    /// <summary>
    /// The type picks the special fields: "8" gets a stem with two blanks, "5" a stem picture, and
    /// "4" a fixed shuffled order. Leaving out studentAnswer gives "A", so a question without an
    /// answer has to pass null.
    /// </summary>
    static QuestionBank Q(string type, string answer, string? studentAnswer = "A", bool pictures = false) => new()
    {
        id = 1, Index = 1, questionType = type, questionTypeName = "题目",
        questionStem = type == "8" ? "灭火器使用口诀是“提、()、瞄、压”，火警电话是()。" : "发现火情后应拨打的火警电话是？",
        optionA = pictures ? Pictures[0] : "110", optionB = pictures ? Pictures[1] : "119",
        optionC = pictures ? Pictures[2] : "120", optionD = pictures ? Pictures[3] : "122",
        questionStemImg = type == "5" ? Pictures[4] : null, randomOrder = type == "4" ? "CADB" : null,
        answer = answer, studentAnswer = studentAnswer, knowledgePointNames = "火灾报警", analyticalDescription = "火警电话是119。",
    };

    const string WireAnswer = "A:禁止吸烟,B:当心触电,C:必须戴安全帽,D:安全出口";

    /// <summary>
    /// Each question object is created once and reused for all the builds of its kind.
    /// </summary>
    internal static IEnumerable<(string, QuestionBank)> Questions()
    {
        yield return ("single choice", Q("1", "B"));
        yield return ("multiple choice", Q("2", "A,B"));
        yield return ("true/false", Q("3", "A"));
        yield return ("line connection", Q("4", WireAnswer, "A:B,B:D", pictures: true));
        yield return ("matching", Q("5", "B", pictures: true));
        yield return ("ordering", Q("6", "BDAC", "BD", pictures: true));
        yield return ("fill in", Q("8", "拔|119", "拔|"));
        yield return ("placeholder", Q("9", "A"));
    }

    /// <summary>
    /// The two strings are node paths below the view's root, for the press and the far end of the
    /// drag; they must match the names in the built view, as Run does not check for a missing node.
    /// The line starts from C, a letter the student's answer "A:B,B:D" does not use.
    /// </summary>
    static IEnumerable<(string, QuestionBank, string, string)> Drags()
    {
        yield return ("ordering piece", Q("6", "BDAC", null, pictures: true), "Container/A/Home/Piece", "Container/C/Slot");
        yield return ("matching picture", Q("5", "B", null, pictures: true), "Container/A", "Panel_2/introduceImage");
        yield return ("drawing a line", Q("4", WireAnswer, "A:B,B:D", pictures: true), "Container/C/Left", "Container/D/Right");
    }
}
