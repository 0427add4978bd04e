using System.Runtime.CompilerServices;
using Qorv.Engine;
using Qorv.Framework;

namespace com.qorv.game
{
    /// <summary>
    /// Errors that no code caught — on the main thread (components, posts, awaited routines), in
    /// handlers started by the window framework, or in tasks nobody awaited — are logged with their
    /// stack trace and shown to the user in the tip window with a readable text.
    /// </summary>
    public partial class ExceptionManager
    {
        private static readonly object s_gate = new();
        private static ExceptionManager? s_current;
        private static bool s_processHooks;
        private static int s_clients;
        private static readonly ConditionalWeakTable<EngineRuntime, object> s_runtimes = new();

        [ThreadStatic] private static bool t_handling;

        // The runtime this manager was made on: errors raised on other threads (unobserved tasks)
        // show their tip through its dispatcher, since those threads have no runtime of their own.
        private EngineRuntime? _runtime;

        /// <summary>The tip text for <paramref name="e"/>.</summary>
        public static string Describe(Exception e)
        {
            var message = (e.Message ?? "").Trim();
            var nl = message.IndexOfAny(new[] { '\r', '\n' });
            if (nl >= 0) message = message[..nl];
            if (message.Length > 80) message = message[..80] + "…";
            if (message.Length == 0) message = e.GetType().Name;
            return "程序出现错误：" + message;
        }

        partial void OnCreated()
        {
            lock (s_gate)
            {
                s_current = this;
                s_clients++;
                if (!s_processHooks)
                {
                    s_processHooks = true;
                    UnhandledErrors.Raised += e => s_current?.Handle(e);
                    TaskScheduler.UnobservedTaskException += (_, args) =>
                    {
                        args.SetObserved();
                        s_current?.HandleUnobserved(args.Exception.GetBaseException());
                    };
                    AppDomain.CurrentDomain.UnhandledException += (_, args) =>
                        DebugUtil.LogError("unhandled error, the process ends: " + args.ExceptionObject);
                }
            }
            _runtime = EngineRuntime.Current;
            AttachRuntime(_runtime);
        }

        /// <summary>Also handles the main-thread errors of <paramref name="runtime"/> (once per runtime).</summary>
        public static void AttachRuntime(EngineRuntime? runtime)
        {
            if (runtime is null) return;
            lock (s_gate)
            {
                if (s_runtimes.TryGetValue(runtime, out _)) return;
                s_runtimes.Add(runtime, new object());
            }
            runtime.UnhandledException += e => s_current?.Handle(e);
        }

        /// <summary>
        /// A faulted task nobody observed, reported by the collector (on its own thread, any time
        /// later). Such a task names no client: while the process has only ever run this one (the
        /// app) it is this client's error; once the process has run several clients (the test
        /// host, restarts), it may be an earlier client's and is only noted, not shown here.
        /// </summary>
        public void HandleUnobserved(Exception e)
        {
            if (Volatile.Read(ref s_clients) > 1)
            {
                DebugUtil.LogWarning("a task nobody observed failed (not shown: it may be an earlier client's of this process): " + e);
                return;
            }
            Handle(e);
        }

        /// <summary>Logs the error with its stack trace and shows the tip (on the main thread).</summary>
        public void Handle(Exception e)
        {
            DebugUtil.LogError("unhandled error: " + e);
            var text = Describe(e);
            var rt = EngineRuntime.Current ?? _runtime;
            if (rt is null) return;
            if (rt.Dispatcher.CheckAccess()) ShowTip(text);
            else rt.Dispatcher.Post(() => ShowTip(text));
        }

        private static void ShowTip(string text)
        {
            // A failure while showing the tip is only logged, so it cannot come back here forever.
            if (t_handling) return;
            t_handling = true;
            try
            {
                TipUtility.OpenTip(text, true, false);
            }
            catch (Exception e)
            {
                DebugUtil.LogError("the error tip could not be shown: " + e);
            }
            finally
            {
                t_handling = false;
            }
        }
    }
}
