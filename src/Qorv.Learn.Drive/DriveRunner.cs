/*
 * Plays a parsed script against the headless client, one step after another, and reports the first
 * step that fails. Run prints a step and passes it to Execute, which turns the verb into driver
 * calls; Wait and Expect handle the two verbs with forms of their own. Failures travel as
 * exceptions from the helpers up to Run, which turns them into a DriveResult. Steps share the one
 * client, so each starts from the state the previous one left.
 */
using System.Globalization;
using System.Numerics;
using com.qorv.game;
using Qorv.Engine;
using Qorv.Engine.Hosting;

namespace Qorv.Learn.Drive;

/// <summary>The outcome of a script: the step that failed (null when all passed) and why.</summary>
public sealed record DriveResult(DriveStep? FailedStep, string? Reason, string? Screenshot)
{
    public bool Passed => FailedStep is null;
}

/// <summary>Runs the steps of a <see cref="DriveScript"/> against a <see cref="HeadlessClient"/>, printing each as it runs.</summary>
public sealed class DriveRunner
{
    private readonly HeadlessClient _client;
    private readonly TextWriter _out;
    private readonly string _folder;

    /// <param name="folder">Where relative screenshot paths go (the script's folder).</param>
    public DriveRunner(HeadlessClient client, TextWriter output, string folder)
    {
        _client = client;
        _out = output;
        _folder = folder;
    }

    private Driver Driver => _client.Driver;

    /// <summary>Runs every step; stops at the first that fails and saves a screenshot at <paramref name="failureScreenshot"/>.</summary>
    public DriveResult Run(DriveScript script, string? failureScreenshot = null)
    {
        foreach (var step in script.Steps)
        {
            _out.WriteLine($"{step.Line,4}: {step.Text}");
            // Failed expectations, driver errors and unreadable words end the script as a result;
            // any other exception leaves Run.
            try
            {
                Execute(step);
            }
            catch (Exception e) when (e is DriveFailure or DriverException or DriveScriptException)
            {
                string? shot = null;
                if (failureScreenshot is not null)
                {
                    // The path is kept only once the picture is written. A file error here is
                    // dropped so that it cannot hide the step's own reason.
                    try { Driver.Screenshot(failureScreenshot); shot = failureScreenshot; }
                    catch (Exception io) when (io is IOException or UnauthorizedAccessException) { }
                }
                return new DriveResult(step, e.Message, shot);
            }
        }
        return new DriveResult(null, null, null);
    }

    private void Execute(DriveStep step)
    {
        // DriveScript.Parse has checked the word count for each verb, so the fixed indexes below
        // exist. A new verb needs both an entry in that table and a case here, because an
        // unhandled verb does nothing and counts as passed.
        var a = step.Args;
        switch (step.Verb)
        {
            case "wait": Wait(step); break;
            case "click": Driver.Click(Path(a[0])); Driver.RunFrames(2); break;
            // TypeAt empties the field first, so the text replaces what was there.
            case "type": _client.TypeAt(Path(a[0]), a[1]); Driver.RunFrames(1); break;
            case "drag" when a[1] == "to": Driver.Drag(Path(a[0]), Path(a[2])); Driver.RunFrames(2); break;
            case "drag" when a[1] == "by": Driver.DragBy(Path(a[0]), Offset(step, a[2])); Driver.RunFrames(2); break;
            case "drag": throw new DriveScriptException(step.Line, "drag takes 'PATH to PATH' or 'PATH by DX,DY'");
            case "scroll": Driver.Scroll(Path(a[0]), Number(step, a[1])); Driver.RunFrames(2); break;
            case "key": Driver.PressKey(Key(step, a[0])); Driver.RunFrames(2); break;
            case "back": Driver.Back(); Driver.RunFrames(2); break;
            case "expect": Expect(step); break;
            // Path.Combine drops the folder when the script gives an absolute path. The full name
            // is needed because this class has a Path method.
            case "screenshot": Driver.Screenshot(System.IO.Path.Combine(_folder, a[0])); break;
        }
    }

    private void Wait(DriveStep step)
    {
        var a = step.Args;
        // "wait 1.5s" runs the client for 1.5 seconds. The s is required: "wait 2" falls through
        // to the default case and waits for a node at path "2".
        if (a.Count == 1 && a[0].EndsWith('s') && TryNumber(a[0][..^1], out var seconds))
        {
            Driver.RunFor(seconds);
            return;
        }
        switch (a[0])
        {
            case "window":
                var id = Window(step, Word(step, 1));
                Driver.RunUntil(() => _client.Ui.IsOpen((int)id), Timeout(step, 2), $"the window {id} to open");
                Driver.RunFrames(2);
                break;
            case "screen":
                var screen = Word(step, 1);
                // The text is built before the wait begins, so "now" names the screen at that
                // moment, not the one at the timeout.
                Driver.RunUntil(() => ScreenName() == screen, Timeout(step, 2), $"the screen {screen} (now {ScreenName() ?? "none"})");
                Driver.RunFrames(2);
                break;
            case "hidden":
                var hidden = Word(step, 1);
                // A node that does not exist also counts as hidden, so this ends when the node is
                // removed too.
                Driver.RunUntil(() => !IsShown(hidden), Timeout(step, 2), $"'{hidden}' to be hidden");
                break;
            default:
                var path = a[0];
                // The path itself is the first word here, so the optional timeout is the second,
                // not the third.
                Driver.RunUntil(() => IsShown(path), Timeout(step, 1), $"'{path}' to be shown");
                break;
        }
    }

    private void Expect(DriveStep step)
    {
        var a = step.Args;
        // Checks are made once, without waiting; a script puts a wait step before them if the
        // client needs time. The count guards send a form with too few or too many words to the
        // usage message.
        switch (a[0])
        {
            case "text" when a.Count == 3:
                var text = Driver.TextOf(Path(a[1]));
                if (text != a[2]) throw new DriveFailure($"the text \"{a[2]}\" at {a[1]}", $"\"{text}\"");
                break;
            case "text" when a.Count == 4 && a[2] == "contains":
                var whole = Driver.TextOf(Path(a[1]));
                if (!whole.Contains(a[3], StringComparison.Ordinal)) throw new DriveFailure($"a text containing \"{a[3]}\" at {a[1]}", $"\"{whole}\"");
                break;
            case "shown" when a.Count == 2:
                if (!IsShown(a[1])) throw new DriveFailure($"{a[1]} shown", Describe(a[1]));
                break;
            case "hidden" when a.Count == 2:
                if (IsShown(a[1])) throw new DriveFailure($"{a[1]} hidden", "it is shown");
                break;
            case "screen" when a.Count == 2:
                if (ScreenName() != a[1]) throw new DriveFailure($"the screen {a[1]}", ScreenName() ?? "no screen");
                break;
            default:
                throw new DriveScriptException(step.Line, "expect takes: text PATH \"TEXT\" | text PATH contains \"TEXT\" | shown PATH | hidden PATH | screen NAME");
        }
    }

    /// <summary>
    /// An undefined value gives null; without the check, ToString would return its digits as if
    /// they were a name.
    /// </summary>
    private string? ScreenName() =>
        _client.CurrentScreen is { } s && Enum.IsDefined(typeof(ScreenViewEnum), s.Name) ? ((ScreenViewEnum)s.Name).ToString() : null;

    /// <summary>
    /// A path that cannot be resolved, such as one in a window not loaded yet, counts as not shown,
    /// which lets a wait keep polling until the window arrives.
    /// </summary>
    private bool IsShown(string path)
    {
        try { return Driver.IsShown(Path(path)); }
        catch (DriverException) { return false; }
    }

    /// <summary>
    /// Only words the failure message: it tells a missing node from a hidden one.
    /// </summary>
    private string Describe(string path)
    {
        try { return Driver.TryFind(Path(path)) is null ? "no such node" : "it is hidden"; }
        catch (DriverException e) { return e.Message; }
    }

    private string Path(string path) => _client.ResolvePath(path);

    /// <summary>
    /// The wait verb may have a single word, so a missing name is found here and not while parsing.
    /// </summary>
    private static string Word(DriveStep step, int index) =>
        index < step.Args.Count ? step.Args[index] : throw new DriveScriptException(step.Line, $"'{step.Verb} {step.Args[0]}' needs a name");

    /// <summary>
    /// Enum.TryParse also accepts digits, so "5" is refused separately. Names must match in case.
    /// </summary>
    private static WinEnum Window(DriveStep step, string name) =>
        Enum.TryParse<WinEnum>(name, out var id) && !int.TryParse(name, out _)
            ? id
            : throw new DriveScriptException(step.Line, $"no window named '{name}' (names are those of WinEnum)");

    private static double Timeout(DriveStep step, int index) =>
        index < step.Args.Count ? SecondsOf(step, step.Args[index]) : HeadlessClient.Timeout;

    /// <summary>
    /// The s is optional here, so "5s" and "5" both give 5; zero and negative values are refused.
    /// </summary>
    private static double SecondsOf(DriveStep step, string word)
    {
        var w = word.EndsWith('s') ? word[..^1] : word;
        return TryNumber(w, out var v) && v > 0 ? v : throw new DriveScriptException(step.Line, $"'{word}' is not a number of seconds");
    }

    private static float Number(DriveStep step, string word) =>
        TryNumber(word, out var v) ? (float)v : throw new DriveScriptException(step.Line, $"'{word}' is not a number");

    /// <summary>
    /// The invariant culture makes "1.5" read the same under any regional settings.
    /// </summary>
    private static bool TryNumber(string word, out double value) =>
        double.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out value);

    private static Vector2 Offset(DriveStep step, string word)
    {
        // "10,20" becomes (10, -20). It must be written without a space, or the script reader
        // splits it into two words.
        var parts = word.Split(',');
        // Written as on a screen (y grows downwards); the scene's y grows upwards.
        if (parts.Length == 2 && TryNumber(parts[0], out var x) && TryNumber(parts[1], out var y)) return new Vector2((float)x, -(float)y);
        throw new DriveScriptException(step.Line, $"'{word}' is not an offset DX,DY");
    }

    private static KeyCode Key(DriveStep step, string name)
    {
        // Enter and Back are script names mapped by hand; other names are matched to KeyCode in
        // any case, and plain digits are refused.
        if (name.Equals("Enter", StringComparison.OrdinalIgnoreCase)) return KeyCode.Return;
        if (name.Equals("Back", StringComparison.OrdinalIgnoreCase)) return KeyCode.Escape;
        return Enum.TryParse<KeyCode>(name, ignoreCase: true, out var key) && !int.TryParse(name, out _)
            ? key
            : throw new DriveScriptException(step.Line, $"no key named '{name}'");
    }
}
