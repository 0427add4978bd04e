using Qorv.Engine;
using Qorv.Engine.Scheduling;
using Qorv.Engine.Templates;
using Qorv.Framework;
using SkiaSharp;

namespace com.qorv.game
{
    /// <summary>
    /// What a screen left behind goes back: the pictures no loaded window shows leave the picture
    /// caches (held weakly from then on, so they go with the last holder; the disk cache keeps the
    /// files), the parsed templates and Skia's derived pictures go, and once the frame has destroyed the unloaded window's nodes, off the main thread a
    /// collection runs, the finalizers free the native memory of the pictures, pages and players
    /// the window held, the managed heap hands its free regions back, and the C heap gives the
    /// freed pages back to the system. Without it, that
    /// memory would wait for a collection that a small managed heap may not need for minutes, and
    /// then stay in the C heap's arenas.
    /// </summary>
    public static class ScreenMemory
    {
        // One give-back at a time: screens left in quick succession share it.
        private static int s_running;

        /// <summary>True while a give-back runs (what a benchmark waits out before it measures).</summary>
        public static bool Releasing => Volatile.Read(ref s_running) == 1;

        /// <summary>Called when a screen was left (its window unloaded or kept for the back key).</summary>
        public static void Release()
        {
            ReleasePictures();
            // Parsed templates and Skia's derived pictures (scaled copies, blurred shadows) are
            // made again for the next screen from the files and the pictures it keeps.
            TemplateLoader.Default.ForgetParsedFiles();
            SKGraphics.PurgeResourceCache();
            if (EngineRuntime.Current is null) GiveBack();
            else _ = GiveBackAfterThisFrame();
        }

        /// <summary>
        /// Keeps in memory only the pictures a loaded window holds (within the budget); the rest is
        /// read again from the disk cache when a screen shows it.
        /// </summary>
        public static void ReleasePictures()
        {
            if (!UiManager.Instance.HasRoot) return;
            var sprites = ImageUtility.SpritesCache;
            sprites.ReleaseAllBut(ScreenPictures.HeldByLiveWindows());
            sprites.Trim();
            var http = ControllerManagerManager.Instance.GetController<HttpRequestManager>(ControllerManagerEnum.HttpRequest);
            if (http is null) return;
            var kept = new HashSet<SKImage?>(ReferenceEqualityComparer.Instance);
            foreach (var (_, sprite) in sprites)
                if (sprite?.Image is { } image) kept.Add(image);
            http.texturesCache.ReleaseAllBut(kept);
        }

        // An unloaded window's nodes go at the end of the frame it was unloaded in.
        private static async Task GiveBackAfterThisFrame()
        {
            await Frames.Next();
            GiveBack();
        }

        private static void GiveBack()
        {
            if (Interlocked.Exchange(ref s_running, 1) == 1) return;
            _ = Task.Run(() =>
            {
                try
                {
                    GC.Collect();
                    GC.WaitForPendingFinalizers();
                    // Compacts and hands the heap's free regions back to the system (a few
                    // milliseconds for this client's heap), instead of keeping them for later use.
                    GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
                    NativeHeap.GiveBack();
                }
                finally
                {
                    Volatile.Write(ref s_running, 0);
                }
            });
        }
    }
}
