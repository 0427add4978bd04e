using System.Reflection;
using System.Runtime.InteropServices;
using LibVLCSharp.Shared;

namespace com.qorv.game
{
    /// <summary>
    /// The process's one libvlc instance (loading its plugins takes a while, and every player shares
    /// it), over the system's libvlc. Players take it with <see cref="Acquire"/> and give it back
    /// with <see cref="Release"/>; <see cref="ReleaseDelay"/> after the last player went, the
    /// instance is released (libvlc unloads its plugins with it) and the C heap gives the pages
    /// back, and the next player creates it again. Creating and releasing happen under one lock, so
    /// a player that appears while the instance is being released waits for it and gets a new one.
    /// Also keeps libvlc's latest error line, which its error events do not carry.
    /// </summary>
    public static class VlcRuntime
    {
        /// <summary>Told to whoever finds libvlc missing: the Debian packages the player needs.</summary>
        public const string InstallHint = "install the system's libvlc (Debian: apt-get install libvlc5 vlc-plugin-base)";

        static readonly object Gate = new();
        static readonly object ErrorGate = new();
        static LibVLC? s_instance;
        static int s_users;
        // Counts every acquire and release: a release timer set before the last of them does nothing.
        static long s_generation;
        static Timer? s_releaseTimer;
        static bool s_resolverSet;
        static bool s_coreInitialized;
        static string? s_lastError;
        static long s_lastErrorTicks;

        /// <summary>How long the instance outlives its last player (a student going from one video to the next keeps it).</summary>
        public static TimeSpan ReleaseDelay { get; set; } = TimeSpan.FromSeconds(5);

        /// <summary>True while an instance exists (created and not yet released).</summary>
        public static bool IsLoaded
        {
            get
            {
                lock (Gate) return s_instance is not null;
            }
        }

        /// <summary>The players holding the instance now.</summary>
        internal static int Users
        {
            get
            {
                lock (Gate) return s_users;
            }
        }

        /// <summary>How many instances were released since the process started (tests and benchmarks).</summary>
        public static int Releases { get; private set; }

        /// <summary>The shared instance for a new player, created when there is none; give it back with <see cref="Release"/>.</summary>
        /// <exception cref="PlatformNotSupportedException">libvlc is not installed or cannot start.</exception>
        public static LibVLC Acquire()
        {
            lock (Gate)
            {
                var vlc = s_instance ??= Create();
                s_users++;
                s_generation++;
                return vlc;
            }
        }

        /// <summary>A player is done with the instance: the last one sets the instance's release after <see cref="ReleaseDelay"/>.</summary>
        public static void Release()
        {
            lock (Gate)
            {
                if (s_users == 0) return;
                s_users--;
                s_generation++;
                if (s_users > 0) return;
                var generation = s_generation;
                s_releaseTimer?.Dispose();
                s_releaseTimer = new Timer(_ => ReleaseIfUnused(generation), null, ReleaseDelay, Timeout.InfiniteTimeSpan);
            }
        }

        static void ReleaseIfUnused(long generation)
        {
            lock (Gate)
            {
                if (generation != s_generation || s_users > 0 || s_instance is null) return;
                s_releaseTimer?.Dispose();
                s_releaseTimer = null;
                var vlc = s_instance;
                s_instance = null;
                // Under the lock: a player created meanwhile waits until this one is gone.
                vlc.Log -= OnLog;
                vlc.Dispose();
                Releases++;
            }
            NativeHeap.GiveBack();
        }

        /// <summary>True when audio goes to a dummy output because the machine has no sound device.</summary>
        public static bool SilentAudio { get; private set; }

        /// <summary>libvlc's error line of the last few seconds, if any: the reason behind an error event.</summary>
        public static string? RecentError
        {
            get
            {
                lock (ErrorGate)
                    return s_lastError is not null && Environment.TickCount64 - s_lastErrorTicks < 5000 ? s_lastError : null;
            }
        }

        static LibVLC Create()
        {
            if (OperatingSystem.IsLinux() && !s_resolverSet)
            {
                // The binding asks for "libvlc"; Debian's runtime package has only the versioned file
                // (the plain name comes with the -dev package).
                NativeLibrary.SetDllImportResolver(typeof(LibVLC).Assembly, ResolveVersioned);
                s_resolverSet = true;
            }
            var options = new List<string>
            {
                "--no-video-title-show", "--no-snapshot-preview", "--no-osd", "--no-spu", "--no-stats",
                // no X11 of its own (frames go to our callbacks) and no GPU decoder probing
                "--no-xlib", "--avcodec-hw=none",
                "--quiet",
            };
            SilentAudio = !SoundOutputAvailable();
            // Without a sound device libvlc would log failures for every stream and drop its audio;
            // the dummy output keeps the audio clock and says nothing.
            if (SilentAudio) options.Add("--aout=adummy");
            LibVLC vlc;
            try
            {
                if (!s_coreInitialized)
                {
                    Core.Initialize();
                    s_coreInitialized = true;
                }
                vlc = new LibVLC(options.ToArray());
            }
            catch (Exception e) when (e is DllNotFoundException or VLCException or TypeInitializationException or EntryPointNotFoundException)
            {
                throw new PlatformNotSupportedException("the video player cannot start: " + InstallHint + " (" + e.Message + ")", e);
            }
            vlc.Log += OnLog;
            return vlc;
        }

        static void OnLog(object? sender, LogEventArgs e)
        {
            if (e.Level != LogLevel.Error) return;
            // Tried-and-failed decoder and output probes are normal; they say nothing about a source.
            if (e.Module is "main" && (e.Message.Contains("video output", StringComparison.Ordinal) || e.Message.Contains("decoder format", StringComparison.Ordinal)))
                return;
            // Not the instance's lock: taking the log away while releasing waits for a log call under way.
            lock (ErrorGate)
            {
                s_lastError = e.Module + ": " + e.Message;
                s_lastErrorTicks = Environment.TickCount64;
            }
        }

        static IntPtr ResolveVersioned(string name, Assembly assembly, DllImportSearchPath? searchPath)
        {
            string[] candidates = name switch
            {
                "libvlc" => ["libvlc.so.5", "libvlc.so"],
                "libvlccore" => ["libvlccore.so.9", "libvlccore.so"],
                _ => [],
            };
            foreach (var file in candidates)
                if (NativeLibrary.TryLoad(file, out var handle)) return handle;
            return IntPtr.Zero;
        }

        /// <summary>A sound server (PulseAudio, PipeWire) or an ALSA playback device is there.</summary>
        static bool SoundOutputAvailable()
        {
            if (!OperatingSystem.IsLinux()) return true;
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
            var runtimeDir = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
            if (!string.IsNullOrEmpty(runtimeDir)
                && (File.Exists(Path.Combine(runtimeDir, "pulse", "native")) || File.Exists(Path.Combine(runtimeDir, "pipewire-0"))))
                return true;
            try
            {
                return Directory.Exists("/dev/snd") && Directory.EnumerateFiles("/dev/snd", "pcmC*D*p").Any();
            }
            catch (IOException) { return false; }
            catch (UnauthorizedAccessException) { return false; }
        }
    }
}
