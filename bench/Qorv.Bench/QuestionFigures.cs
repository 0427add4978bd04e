using System.Diagnostics;
using System.Numerics;
using com.qorv.game;
using Qorv.Engine;

namespace Qorv.Bench;

/// <summary>
/// Prints how long building and showing a question view takes, per kind: the view built, drawn and shown by
/// <c>QuestionBankParse.CreateComponent</c>, then its first laid-out frame, at 750 x 1334.
/// </summary>
public static class QuestionFigures
{
    public static int Run(string[] args)
    {
        int runs = args.Length > 0 ? int.Parse(args[0]) : 60;
        ClientResources.Register();
        Qorv.Framework.FrameworkLog.RemoveSinks<Qorv.Framework.ConsoleLogSink>();
        using var rt = EngineRuntime.CreateHeadless(750, 1334);
        var canvas = rt.Scene.CreateRoot("Canvas");
        canvas.AnchorMin = Vector2.Zero;
        canvas.AnchorMax = Vector2.One;
        canvas.SizeDelta = Vector2.Zero;
        var parse = new QuestionBankParse();
        Console.WriteLine($"question views, {runs} builds each, 750x1334:");
        foreach (var (name, q) in Questions())
        {
            var build = new List<double>();
            var frame = new List<double>();
            for (int i = 0; i < runs + 10; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                var view = parse.CreateComponent(q, ComponentQuestionMode.Pacetice, canvas);
                var built = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                t0 = Stopwatch.GetTimestamp();
                rt.RunFrame();
                var first = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                EngineObject.Destroy(view.View);
                rt.RunFrame();
                if (i < 10) continue; // warm-up
                build.Add(built);
                frame.Add(first);
            }
            build.Sort();
            frame.Sort();
            Console.WriteLine($"  {name,-16} build and show median {build[build.Count / 2]:F2} ms; first frame median {frame[frame.Count / 2]:F2} ms; together median {build[build.Count / 2] + frame[frame.Count / 2]:F2} ms");
        }
        return 0;
    }

    internal static IEnumerable<(string, QuestionBank)> Questions()
    {
        QuestionBank Q(string type, string answer) => new()
        {
            id = 1, Index = 1, questionType = type, questionTypeName = "题目", questionStem = "发现火情后应拨打的火警电话是？",
            optionA = "110", optionB = "119", optionC = "120", optionD = "122", answer = answer, studentAnswer = "A",
            knowledgePointNames = "火灾报警", analyticalDescription = "火警电话是119。",
        };
        yield return ("single choice", Q("1", "B"));
        yield return ("multiple choice", Q("2", "A,B"));
        yield return ("true/false", Q("3", "A"));
        yield return ("placeholder", Q("9", "A"));
    }
}
