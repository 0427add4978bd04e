/*
 * Checks how SDL's file-dialog answer becomes a PictureFileChoice and reaches the awaiting code.
 * One test drives the whole picker with an unusable dialog driver, one hands an answer over from a
 * second thread, and one tests the conversion alone. Answers travel through the runtime's
 * dispatcher, which advances when frames run, so the tests keep calling RunFrame while they wait.
 */
using com.qorv.game;
using Qorv.Engine;
using Qorv.Engine.Sdl;
using static SDL.SDL3;

namespace Qorv.Learn.Desktop.Tests;

/// <summary>
/// The picture picker on SDL's file dialog, as far as a machine without a desktop can show it:
/// the answer where no dialog exists, and the hand-over of SDL's answer to the main thread.
/// </summary>
[Collection(nameof(SdlWindowCollection))]
public sealed class SdlPictureFilePickerTests : IDisposable
{
    private readonly SdlHost _host = new(new SdlWindowSettings { VideoDriver = "offscreen" });
    private readonly EngineRuntime _runtime;

    public SdlPictureFilePickerTests() => _runtime = new EngineRuntime(_host);

    public void Dispose()
    {
        _runtime.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// Runs frames while waiting, since blocking on the task would stop the thread that has to
    /// deliver its answer. 300 rounds with a 5 ms sleep give it at least 1.5 seconds. Result is
    /// read after the completion check, so it cannot block.
    /// </summary>
    private T RunUntilDone<T>(Task<T> task)
    {
        for (var i = 0; i < 300 && !task.IsCompleted; i++)
        {
            _runtime.RunFrame();
            Thread.Sleep(5);
        }
        Assert.True(task.IsCompleted, "no answer from the file dialog");
        return task.Result;
    }

    [Fact]
    public void Without_a_dialog_driver_the_picker_says_to_use_the_apps_own_list()
    {
        // No portal and no zenity here, whatever the machine has installed: SDL is told to use a
        // driver that does not exist.
        SDL_SetHint(SDL_HINT_FILE_DIALOG_DRIVER, "none");
        // An SDL hint holds for the whole process, so it is reset even when an assertion fails;
        // otherwise later tests would run with the missing driver.
        try
        {
            var choice = RunUntilDone(new SdlPictureFilePicker(_host.Window).PickPictureAsync());

            Assert.Equal(PictureFileOutcome.NoDialog, choice.Outcome);
            Assert.Null(choice.Path);
            Assert.False(string.IsNullOrWhiteSpace(choice.Reason));
        }
        finally
        {
            SDL_ResetHint(SDL_HINT_FILE_DIALOG_DRIVER);
        }
    }

    [Fact]
    public void An_answer_from_another_thread_resumes_the_caller_on_the_main_thread()
    {
        var mainThread = Environment.CurrentManagedThreadId;
        // With this option, completing the task does not run the awaiting code inline on the
        // completing thread.
        var done = new TaskCompletionSource<PictureFileChoice>(TaskCreationOptions.RunContinuationsAsynchronously);
        int? resumedOn = null;
        PictureFileChoice? seen = null;
        // The await has to begin inside the dispatcher's own callback, because it resumes through
        // the context current at that point. The RunFrame below gets it started before the worker
        // delivers.
        _runtime.Dispatcher.Post(async () =>
        {
            seen = await done.Task;
            resumedOn = Environment.CurrentManagedThreadId;
        });
        _runtime.RunFrame();

        var worker = new Thread(() => SdlPictureFilePicker.Deliver(_runtime.Dispatcher, done,
            new SdlFileDialogResult(new[] { "/home/student/码.png" }, null)));
        worker.Start();
        worker.Join();
        Assert.False(done.Task.IsCompleted); // handed over, not completed on SDL's thread

        // Completing the task and resuming the caller may take a frame each, so several are
        // allowed.
        for (var i = 0; i < 10 && resumedOn is null; i++) _runtime.RunFrame();
        Assert.Equal(mainThread, resumedOn);
        Assert.Equal(PictureFileChoice.Picked("/home/student/码.png"), seen);
    }

    /// <summary>
    /// A null list with an error means no dialog, an empty list means the user cancelled, and of
    /// several files the first one is taken.
    /// </summary>
    public static TheoryData<SdlFileDialogResult, PictureFileOutcome, string?> Answers => new()
    {
        { new SdlFileDialogResult(null, "File dialog driver unsupported"), PictureFileOutcome.NoDialog, null },
        { new SdlFileDialogResult(Array.Empty<string>(), null), PictureFileOutcome.Cancelled, null },
        { new SdlFileDialogResult(new[] { "/tmp/a.jpg", "/tmp/b.png" }, null), PictureFileOutcome.Picked, "/tmp/a.jpg" },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void SDLs_answers_map_to_the_pickers_outcomes(SdlFileDialogResult answer, PictureFileOutcome outcome, string? path)
    {
        var choice = SdlPictureFilePicker.ToChoice(answer);
        Assert.Equal(outcome, choice.Outcome);
        Assert.Equal(path, choice.Path);
        if (outcome == PictureFileOutcome.NoDialog) Assert.Equal("File dialog driver unsupported", choice.Reason);
    }
}
