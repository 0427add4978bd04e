using System.Diagnostics;
using System.Reflection;

namespace Qorv.Engine;

/// <summary>
/// Debug-build guard for scene state, which belongs to its runtime's main thread: a write from any
/// other thread throws at the write, naming the member and both threads. In Release builds the
/// calls are compiled out.
/// </summary>
internal static class MainThreadGuard
{
    /// <summary>Throws when this thread is not the main thread of <paramref name="runtime"/> (nothing to check without one).</summary>
    [Conditional("DEBUG")]
    public static void CheckWrite(EngineRuntime? runtime)
    {
        if (runtime is null || runtime.Dispatcher.CheckAccess()) return;
        throw new InvalidOperationException(
            $"{WrittenMember()} was written on thread {Describe(Thread.CurrentThread)}, not on the engine's main thread " +
            $"{runtime.Dispatcher.MainThreadId}: scene state is main-thread only; post the write with runtime.Dispatcher.Post " +
            "(capture the runtime on the main thread) or await back onto the main thread.");
    }

    static string Describe(Thread t) => t.Name is { Length: > 0 } name ? $"{t.ManagedThreadId} (\"{name}\")" : t.ManagedThreadId.ToString();

    /// <summary>The engine member the caller wrote: the outermost engine frame on the stack (only computed on failure).</summary>
    static string WrittenMember()
    {
        var engine = typeof(MainThreadGuard).Assembly;
        MethodBase? outermost = null;
        foreach (var frame in new StackTrace(2, false).GetFrames())
        {
            var method = frame.GetMethod();
            if (method?.DeclaringType?.Assembly != engine) break;
            outermost = method;
        }
        if (outermost is null) return "a scene member";
        var type = outermost.DeclaringType!;
        while (type.DeclaringType != null && type.Name.StartsWith('<')) type = type.DeclaringType;
        var name = outermost.Name.StartsWith("set_", StringComparison.Ordinal) ? outermost.Name[4..] : outermost.Name;
        return $"{type.Name}.{name}";
    }
}
