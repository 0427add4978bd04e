using System.Runtime.InteropServices;

namespace com.qorv.game
{
    /// <summary>
    /// The C heap under the native libraries (libvlc's decoders, pdfium, Skia): glibc keeps memory
    /// that was freed inside its arenas for later allocations instead of giving it back, so a
    /// screen's native memory, once freed, would stay resident. <see cref="GiveBack"/> asks it to
    /// return what is free; elsewhere than on glibc it does nothing.
    /// </summary>
    public static class NativeHeap
    {
        private static bool s_unavailable = !OperatingSystem.IsLinux();

        /// <summary>Returns the C heap's free pages to the system (a few milliseconds; main thread after an unload).</summary>
        public static void GiveBack()
        {
            if (s_unavailable) return;
            try
            {
                malloc_trim(0);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // Another C library (musl): nothing to ask.
                s_unavailable = true;
            }
        }

        [DllImport("libc", EntryPoint = "malloc_trim")]
        private static extern int malloc_trim(UIntPtr pad);
    }
}
