using System.Numerics;
using com.qorv.game;
using Qorv.Engine;
using Qorv.Engine.Layout;
using Qorv.Engine.Widgets;
using Qorv.Learn.Drive;
using Qorv.Learn.Server;

namespace Qorv.Bench;

/// <summary>
/// The screens the draw figures measure. Each builds itself at a given pixel size; the client's own
/// screens sit under the same 750 x 1334 canvas scaling as its windows. A new screen is one more
/// entry in <see cref="All"/>.
/// </summary>
internal static class DrawScenes
{
    public static readonly (string Name, Func<int, int, DrawScene> Build)[] All =
    [
        ("list screen (~300 nodes)", ListScreen300),
        ("home page", HomePage),
        ("recycling list, 100 rows", RecyclingList),
        ("question (single choice)", Question),
    ];

    static DrawScene ListScreen300(int width, int height)
    {
        var rt = EngineRuntime.CreateHeadless(width, height);
        var title = BenchScreen.Build(rt, out _, out _);
        rt.RunFrames(3);
        return new DrawScene("list screen (~300 nodes)", rt, title);
    }

    /// <summary>The signed-in home page of the real client against a fresh local server.</summary>
    static DrawScene HomePage(int width, int height)
    {
        var dir = Path.Combine(Path.GetTempPath(), "qorv-bench-draw-" + Guid.NewGuid().ToString("N"));
        var server = Task.Run(() => ServerHost.StartAsync(new ServerStartOptions { DataDirectory = dir, Urls = "http://127.0.0.1:0" })).GetAwaiter().GetResult();
        var client = new HeadlessClient(HeadlessClient.StateFor(server.BaseAddress.Port), size: (width, height));
        client.SignIn(SeedSettings.DemoAccount, SeedSettings.DemoPassword);
        client.Driver.RunUntil(() => client.CurrentScreen is ScreenView_HomePage, HeadlessClient.Timeout, "the home screen");
        var home = client.Window<WindowHome>(WinEnum.HomePage);
        client.Driver.RunUntil(() => home.Loaded, HeadlessClient.Timeout, "the home page");
        client.Driver.RunFor(1.0); // pictures and fades settle
        var label = client.Runtime.Scene.Find(client.PathIn(WinEnum.HomePage, "Canvas/Content/Scroll View/Viewport/Content/QuickEnter/Card/microLesson/Label"))!
            .GetComponent<Text>()!;
        return new DrawScene("home page", client.Runtime, label, () =>
        {
            client.Dispose();
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        });
    }

    static DrawScene RecyclingList(int width, int height)
    {
        var rt = EngineRuntime.CreateHeadless(width, height);
        var list = ListScreen.List(rt, 100, ScaledCanvas(rt));
        var label = list.content!.GetComponentsInChildren<Text>()
            .Where(t => t.text.Length > 1 && t.Depth >= 0)
            .OrderBy(t => t.Depth)
            .First();
        return new DrawScene("recycling list, 100 rows", rt, label);
    }

    static DrawScene Question(int width, int height)
    {
        ClientResources.Register();
        Qorv.Framework.FrameworkLog.RemoveSinks<Qorv.Framework.ConsoleLogSink>();
        var rt = EngineRuntime.CreateHeadless(width, height);
        var canvas = ScaledCanvas(rt);
        var view = new QuestionBankParse().CreateComponent(QuestionFigures.Questions().First().Item2, ComponentQuestionMode.Pacetice, canvas);
        rt.RunFrames(3);
        var label = view.View.GetComponentsInChildren<Text>()
            .Where(t => t.text.Length > 1 && t.Depth >= 0)
            .OrderBy(t => t.Depth)
            .Last();
        return new DrawScene("question (single choice)", rt, label);
    }

    /// <summary>A root scaled from the client's 750 x 1334 design size to the screen, as its windows are, with a stretched "Canvas" under it.</summary>
    static Node ScaledCanvas(EngineRuntime rt)
    {
        var root = rt.Scene.CreateRoot("UIRoot");
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(750, 1334);
        scaler.MatchWidthOrHeight = 0.5f;
        var canvas = new Node("Canvas", root) { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero };
        canvas.AddComponent<Qorv.Engine.Rendering.ShapeGraphic>().Color = Color.FromBytes(0xF5, 0xF7, 0xFA);
        return canvas;
    }
}
