using System.Numerics;
using Qorv.Engine.Scheduling;
using Qorv.Engine.Widgets;

namespace Qorv.Engine.Tests.Scheduling;

/// <summary>Scene state belongs to the runtime's main thread; a worker gets an error, never some other thread's runtime.</summary>
public class ThreadAffinityTests
{
    /// <summary>Runs <paramref name="action"/> on a thread of its own (a task could be inlined on the waiting thread) and returns what it threw.</summary>
    static Exception? OnWorker(Action action)
    {
        Exception? thrown = null;
        var worker = new Thread(() => thrown = Record.Exception(action)) { Name = "test worker" };
        worker.Start();
        worker.Join();
        return thrown;
    }

#if DEBUG
    [Fact]
    public void A_Write_From_A_Worker_Throws_At_The_Write_Naming_The_Member_And_The_Thread()
    {
        using var rt = EngineRuntime.CreateHeadless(200, 200);
        var root = rt.Scene.CreateRoot("Root");
        var child = new Node("Child", root);
        var text = child.AddComponent<Qorv.Engine.Widgets.Text>();
        var image = root.AddComponent<Image>();
        rt.RunFrame();

        var writes = new (string Member, Action Write)[]
        {
            ("Node.AnchoredPosition", () => child.AnchoredPosition = new Vector2(5, 5)),
            ("Node.Name", () => child.Name = "Renamed"),
            ("Node.SetActive", () => child.SetActive(false)),
            ("Node.SetParent", () => child.SetParent(null)),
            ("Node.AddComponent", () => child.AddComponent<Button>()),
            ("Component.Enabled", () => text.Enabled = false),
            ("Text.text", () => text.text = "from a worker"),
            ("Graphic.Color", () => image.Color = Color.Red),
        };
        foreach (var (member, write) in writes)
        {
            var e = OnWorker(write);
            var error = Assert.IsType<InvalidOperationException>(e);
            Assert.StartsWith(member + " was written on thread ", error.Message);
            Assert.Contains("\"test worker\"", error.Message);
            Assert.Contains($"main thread {Environment.CurrentManagedThreadId}", error.Message);
        }
        Assert.True(child.ActiveSelf);
        Assert.Same(root, child.Parent);
        Assert.True(text.Enabled);

        // The same write posted to the main thread through a dispatcher captured there is fine.
        var dispatcher = rt.Dispatcher;
        Assert.Null(OnWorker(() => dispatcher.Post(() => text.text = "posted")));
        rt.RunFrame();
        Assert.Equal("posted", text.text);
    }
#endif

    [Fact]
    public void A_Thread_Without_A_Runtime_Gets_An_Error_Not_Another_Threads_Runtime()
    {
        using var rt = EngineRuntime.CreateHeadless(100, 100);
        Assert.Same(rt, EngineRuntime.Current);

        EngineRuntime? seen = rt;
        Assert.Null(OnWorker(() => seen = EngineRuntime.Current));
        Assert.Null(seen);
        var e = Assert.IsType<InvalidOperationException>(OnWorker(() => EngineRuntime.RequireCurrent()));
        Assert.Contains("No engine runtime is bound to thread", e.Message);
        Assert.Contains("\"test worker\"", e.Message);
        Assert.IsType<InvalidOperationException>(OnWorker(() => _ = Wait.Seconds(1)));
        Assert.IsType<InvalidOperationException>(OnWorker(() => _ = Time.frameCount));
    }
}
