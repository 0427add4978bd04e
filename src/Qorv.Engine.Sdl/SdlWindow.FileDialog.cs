/*
 * Opens the system's file dialog and carries its outcome back from native code to a managed
 * callback. ShowOpenFileDialog packs the filters and the callback into a request and passes SDL a
 * handle to it; OnFileDialogEnded recovers the request, copies the result, releases the native
 * memory and then calls the handler.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using SDL;
using static SDL.SDL3;

namespace Qorv.Engine.Sdl;

public sealed unsafe partial class SdlWindow
{
    /// <summary>
    /// Shows the system's dialog for opening one file, over this window. SDL calls back when it
    /// ends — possibly at once, possibly on another thread: <paramref name="onResult"/> runs on
    /// whichever thread that is, and the caller hands the result on to its own thread.
    /// </summary>
    public void ShowOpenFileDialog(IReadOnlyList<SdlFileFilter> filters, Action<SdlFileDialogResult> onResult)
    {
        // All checks come before the request is built, so a rejected call leaves no native memory
        // or handle behind.
        ArgumentNullException.ThrowIfNull(filters);
        ArgumentNullException.ThrowIfNull(onResult);
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (Environment.CurrentManagedThreadId != _ownerThread)
            throw new InvalidOperationException("the file dialog is opened from the window's thread");
        var request = new FileDialogRequest(filters, onResult);
        // Once this method returns only native code refers to the request; the handle keeps it
        // from being collected until the callback frees it.
        var handle = GCHandle.Alloc(request);
        SDL_ShowOpenFileDialog(&OnFileDialogEnded, GCHandle.ToIntPtr(handle), _window,
            request.Filters, filters.Count, (byte*)null, false);
    }

    /// <summary>
    /// SDL calls this through a raw function pointer, so it must stay static and use the C calling
    /// convention.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnFileDialogEnded(IntPtr userdata, byte** files, int filter)
    {
        var handle = GCHandle.FromIntPtr(userdata);
        var request = (FileDialogRequest)handle.Target!;
        handle.Free();
        SdlFileDialogResult result;
        // A null array means the dialog failed; an empty one means the user cancelled, which gives
        // an empty list and no error.
        if (files == null)
            result = new SdlFileDialogResult(null, SDL_GetError() ?? "no file dialog");
        else
        {
            var chosen = new List<string>();
            // The array carries no count; a null pointer marks its end.
            for (var i = 0; files[i] != null; i++)
                chosen.Add(Marshal.PtrToStringUTF8((IntPtr)files[i]) ?? "");
            result = new SdlFileDialogResult(chosen, null);
        }
        request.Dispose();
        // An exception must not escape into SDL's native frames, which would end the process.
        try { request.OnResult(result); }
        catch (Exception e) { Console.Error.WriteLine($"file dialog result handler failed: {e}"); }
    }

    /// <summary>What SDL reads until the dialog ends: the filter strings in native memory, and the callback.</summary>
    private sealed class FileDialogRequest : IDisposable
    {
        private readonly List<IntPtr> _strings = new();

        public FileDialogRequest(IReadOnlyList<SdlFileFilter> filters, Action<SdlFileDialogResult> onResult)
        {
            OnResult = onResult;
            // At least one zeroed entry is allocated, so an empty filter list still yields a valid
            // pointer.
            Filters = (SDL_DialogFileFilter*)NativeMemory.AllocZeroed((nuint)Math.Max(1, filters.Count), (nuint)sizeof(SDL_DialogFileFilter));
            for (var i = 0; i < filters.Count; i++)
            {
                Filters[i].name = Utf8(filters[i].Name);
                Filters[i].pattern = Utf8(filters[i].Pattern);
            }
        }

        public Action<SdlFileDialogResult> OnResult { get; }

        public SDL_DialogFileFilter* Filters { get; private set; }

        private byte* Utf8(string text)
        {
            var p = Marshal.StringToCoTaskMemUTF8(text);
            _strings.Add(p);
            return (byte*)p;
        }

        /// <summary>
        /// Clearing the list and the pointer makes a second call harmless.
        /// </summary>
        public void Dispose()
        {
            foreach (var p in _strings) Marshal.FreeCoTaskMem(p);
            _strings.Clear();
            if (Filters != null) NativeMemory.Free(Filters);
            Filters = null;
        }
    }
}
