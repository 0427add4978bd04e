using System.Globalization;
using Qorv.Engine;

namespace com.qorv.game
{
    /// <summary>
    /// The test's elapsed-time counter: one per process, ticking once a second on a background
    /// timer that only adds to the count and posts the text to the main thread.
    /// </summary>
    public class TimerCount : Singleton<TimerCount>
    {
        private readonly object _gate = new();
        private Timer? _timer;
        private int _passTime;

        // The main thread's runtime, captured when the clock starts there: the timer's thread has none of its own.
        private EngineRuntime? _runtime;

        /// <summary>Elapsed whole seconds.</summary>
        public int PassTime => Volatile.Read(ref _passTime);

        /// <summary>True while the counter ticks.</summary>
        public bool Running { get { lock (_gate) return _timer != null; } }

        /// <summary>Receives the elapsed-time text on the main thread (the question view on screen).</summary>
        public Action<string>? OnTimerText;

        /// <summary>Starts counting from 0.</summary>
        public void StartTimer() => StartFrom(0);

        /// <summary>Starts counting from <paramref name="seconds"/> (a restored draft goes on where it stopped).</summary>
        public void StartFrom(int seconds)
        {
            lock (_gate)
            {
                _timer?.Dispose();
                _runtime = EngineRuntime.Current ?? _runtime;
                Volatile.Write(ref _passTime, Math.Max(0, seconds));
                _timer = new Timer(_ => Tick(), null, 1000, 1000);
            }
            OutputText();
        }

        /// <summary>Goes on counting from where <see cref="StopTimer"/> left it (cancelling the submit).</summary>
        public void ResumeTimer()
        {
            lock (_gate)
            {
                if (_timer != null) return;
                _runtime = EngineRuntime.Current ?? _runtime;
                _timer = new Timer(_ => Tick(), null, 1000, 1000);
            }
        }

        /// <summary>Stops counting; the count keeps its value until the next start.</summary>
        public void StopTimer()
        {
            lock (_gate)
            {
                _timer?.Dispose();
                _timer = null;
            }
        }

        private void Tick()
        {
            lock (_gate)
            {
                if (_timer == null) return;
                Interlocked.Increment(ref _passTime);
            }
            OutputText();
        }

        /// <summary>Gives the elapsed-time text to <see cref="OnTimerText"/> on the main thread (posted there from the timer's thread).</summary>
        public void OutputText()
        {
            var text = Format(PassTime);
            var rt = EngineRuntime.Current;
            if (rt != null) OnTimerText?.Invoke(text); // on the main thread already
            else if (_runtime is { } main) main.Dispatcher.Post(() => OnTimerText?.Invoke(text));
        }

        /// <summary>"mm:ss" below an hour, "h:mm:ss" from one hour on (3725 s is "1:02:05").</summary>
        public static string Format(int seconds)
        {
            seconds = Math.Max(0, seconds);
            var h = seconds / 3600;
            var m = seconds / 60 % 60;
            var s = seconds % 60;
            return h > 0
                ? string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}:{2:00}", h, m, s)
                : string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", m, s);
        }
    }
}
