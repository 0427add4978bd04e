using com.qorv.game;
using Qorv.Engine;
using Qorv.Engine.Scheduling;
using Qorv.Engine.Sdl;
using Qorv.Framework;

namespace Qorv.Learn.Desktop;

/// <summary>
/// The system's open-file dialog (through SDL: the desktop portal or zenity on Linux, the native
/// dialog elsewhere), limited to PNG and JPEG pictures. SDL may answer on another thread; the
/// answer is handed to the main thread before the caller's task completes.
/// </summary>
internal sealed class SdlPictureFilePicker : IPictureFilePicker
{
    public const string FilterName = "图片";

    private static readonly SdlFileFilter[] Filters = { new(FilterName, string.Join(';', PictureFileChoice.Extensions)) };

    private readonly SdlWindow _window;

    public SdlPictureFilePicker(SdlWindow window) => _window = window;

    public Task<PictureFileChoice> PickPictureAsync()
    {
        var runtime = EngineRuntime.Current ?? throw new InvalidOperationException("the file dialog is opened from the main thread");
        var done = new TaskCompletionSource<PictureFileChoice>(TaskCreationOptions.RunContinuationsAsynchronously);
        _window.ShowOpenFileDialog(Filters, result => Deliver(runtime.Dispatcher, done, result));
        return done.Task;
    }

    /// <summary>Completes <paramref name="done"/> with the choice that <paramref name="result"/> means, on the dispatcher's thread.</summary>
    internal static void Deliver(Dispatcher dispatcher, TaskCompletionSource<PictureFileChoice> done, SdlFileDialogResult result)
    {
        var choice = ToChoice(result);
        if (choice.Outcome == PictureFileOutcome.NoDialog)
            FrameworkLog.Debug($"no file dialog on this system ({choice.Reason}); the app's own list is used");
        dispatcher.Post(() => done.TrySetResult(choice));
    }

    internal static PictureFileChoice ToChoice(SdlFileDialogResult result)
    {
        if (result.NoDialog) return PictureFileChoice.NoDialog(result.Error ?? "no file dialog");
        if (result.Cancelled) return PictureFileChoice.Cancelled;
        return PictureFileChoice.Picked(result.Files![0]);
    }
}
