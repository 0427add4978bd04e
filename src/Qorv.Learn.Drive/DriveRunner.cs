/*
 * Executes a parsed script step by step against a headless client and turns the first step that
 * fails into a result holding that step, the reason and perhaps a screenshot. Run prints a step
 * and hands it to Execute, which acts through the client's Driver or passes on to Wait or Expect.
 * Paths go through the client's FindNode, which knows window prefixes and sibling indexes. Wait
 * polls while frames run; Expect looks once at the present state. Both signal failure by throwing,
 * and Run catches the three exception types that count as a failed step.
 */
using System.Globalization;
using System.Numerics;
using com.qorv.game;
using Qorv.Engine;
using Qorv.Engine.Hosting;
using Qorv.Engine.Widgets;

namespace Qorv.Learn.Drive;

/// <summary>The outcome of a script: the step that failed (null when all passed) and why.</summary>
public sealed record DriveResult(DriveStep? FailedStep, string? Reason, string? Screenshot)
{
    /// <summary>
    /// Holds because Run passes a null step only after its loop has finished without a failure.
    /// </summary>
    public bool Passed => FailedStep is null;
}

/// <summary>Runs the steps of a <see cref="DriveScript"/> against a <see cref="HeadlessClient"/>, printing each as it runs.</summary>
public sealed class DriveRunner
{
    private readonly HeadlessClient _client;
    private readonly TextWriter _out;
    /// <summary>
    /// Used for screenshot steps; the failure screenshot's path is taken as the caller of Run gives
    /// it.
    /// </summary>
    private readonly string _folder;

    /// <param name="folder">Where relative screenshot paths go (the script's folder).</param>
    public DriveRunner(HeadlessClient client, TextWriter output, string folder)
    {
        _client = client;
        _out = output;
        _folder = folder;
    }

    /// <summary>
    /// Read from the client on each use, since HeadlessClient.Restart disposes the runtime and
    /// replaces the Driver; a copy kept in a field would then point at the ended run.
    /// </summary>
    private Driver Driver => _client.Driver;

    /// <summary>Runs every step; stops at the first that fails and saves a screenshot at <paramref name="failureScreenshot"/>.</summary>
    public DriveResult Run(DriveScript script, string? failureScreenshot = null)
    {
        foreach (var step in script.Steps)
        {
            // Printed before the step runs, so after a failure the last line of the output is the
            // step that failed.
            _out.WriteLine($"{step.Line,4}: {step.Text}");
            try
            {
                Execute(step);
            }
            catch (Exception e) when (e is DriveFailure or DriverException or DriveScriptException)
            {
                // Stays null when no path was given or when saving fails with one of the two file
                // errors, so that the step's own reason is still reported. Exceptions outside the
                // outer filter leave Run and end the script.
                string? shot = null;
                if (failureScreenshot is not null)
                {
                    try { Driver.Screenshot(failureScreenshot); shot = failureScreenshot; }
                    catch (Exception io) when (io is IOException or UnauthorizedAccessException) { }
                }
                return new DriveResult(step, e.Message, shot);
            }
        }
        return new DriveResult(null, null, null);
    }

    /// <summary>
    /// Indexes the arguments without checks because DriveScript.Parse has already lower-cased the
    /// verb and checked the word count. The switch has no default: a verb added to the parser's
    /// table also needs a case here, or its step passes without doing anything.
    /// </summary>
    private void Execute(DriveStep step)
    {
        var a = step.Args;
        switch (step.Verb)
        {
            case "wait": Wait(step); break;
            case "click": Driver.Click(Node(a[0])); Driver.RunFrames(2); break;
            case "type": _client.TypeAt(Node(a[0]), a[1]); Driver.RunFrames(1); break;
            case "drag" when a[1] == "to": DragTo(a[0], a[2]); Driver.RunFrames(2); break;
            case "drag" when a[1] == "by":
                // The start point is fixed first and the end is reckoned from it: 'by 0,-100' ends
                // 100 higher in the scene, as Offset flips y.
                var from = Driver.PointOn(Node(a[0]), a[0]);
                Driver.DragPoints(from, from + Offset(step, a[2]));
                Driver.RunFrames(2);
                break;
            // Must stay below the two guarded cases; it takes the drags whose middle word is
            // neither 'to' nor 'by'.
            case "drag": throw new DriveScriptException(step.Line, "drag takes 'PATH to PATH' or 'PATH by DX,DY'");
            case "scroll": Driver.Scroll(Node(a[0]), Number(step, a[1]), 0, a[0]); Driver.RunFrames(2); break;
            case "key": Driver.PressKey(Key(step, a[0])); Driver.RunFrames(2); break;
            case "back": Driver.Back(); Driver.RunFrames(2); break;
            case "expect": Expect(step); break;
            // Path.Combine keeps a rooted path as it is, so an absolute path in the script
            // bypasses the folder.
            case "screenshot": Driver.Screenshot(System.IO.Path.Combine(_folder, a[0])); break;
        }
    }

    private void DragTo(string fromPath, string toPath)
    {
        // Both ends are worked out before the pointer moves, so a target that shifts during the
        // drag still gets the drop where its centre was at the start.
        var from = Driver.PointOn(Node(fromPath), fromPath);
        var target = Node(toPath);
        if (!target.ActiveInHierarchy) throw new DriverException($"The drop target '{toPath}' is not active.");
        Driver.DragPoints(from, Driver.ScreenCenter(target));
    }

    private void Wait(DriveStep step)
    {
        var a = step.Args;
        // '1.5s' is a pause, while a path that merely ends in s, such as 'Items', fails the number
        // test and falls through. A bare '5' is read as a path, so the suffix is required here.
        if (a.Count == 1 && a[0].EndsWith('s') && TryNumber(a[0][..^1], out var seconds))
        {
            Driver.RunFor(seconds);
            return;
        }
        // These words win over paths: a scene root named exactly like one of them cannot be waited
        // for by its bare name.
        switch (a[0])
        {
            case "window":
                var id = Window(step, Word(step, 1));
                Driver.RunUntil(() => _client.Ui.IsOpen((int)id), Timeout(step, 2), $"the window {id} to open");
                Driver.RunFrames(2);
                break;
            case "screen":
                var screen = Word(step, 1);
                Driver.RunUntil(() => ScreenName() == screen, Timeout(step, 2), $"the screen {screen} (now {ScreenName() ?? "none"})");
                Driver.RunFrames(2);
                break;
            case "hidden":
                var hidden = Word(step, 1);
                // A node that does not exist counts as hidden too, so this wait also ends when the
                // node is removed.
                Driver.RunUntil(() => !IsShown(hidden), Timeout(step, 2), $"'{hidden}' to be hidden");
                break;
            case "text":
                WaitText(step);
                break;
            case "real":
                // Unlike a timeout, the amount must carry the s suffix: '3s' passes, '3' and '0s'
                // are script errors.
                var real = a.Count == 2 && a[1].EndsWith('s') && TryNumber(a[1][..^1], out var s) && s > 0
                    ? s
                    : throw new DriveScriptException(step.Line, "'wait real' takes a number of seconds such as 3s");
                RunRealTime(real);
                break;
            default:
                // The parser lets 'wait' have up to five words for the sake of 'wait text', so the
                // shorter path form has to limit itself.
                if (a.Count > 2) throw new DriveScriptException(step.Line, $"'wait {a[0]}' takes a path and at most a number of seconds");
                var path = a[0];
                Driver.RunUntil(() => IsShown(path), Timeout(step, 1), $"'{path}' to be shown");
                break;
        }
    }

    // wait text PATH TEXT [SECONDS] | wait text PATH contains TEXT [SECONDS]
    private void WaitText(DriveStep step)
    {
        var a = step.Args;
        if (a.Count < 3) throw new DriveScriptException(step.Line, "'wait text' takes PATH [contains] TEXT [SECONDS]");
        var path = a[1];
        // 'contains' is a keyword only if a text follows it. 'P contains Hi 5s' looks for Hi
        // within 5 seconds, whereas 'P contains' waits for a text that equals the word itself.
        bool contains = a.Count >= 4 && a[2] == "contains";
        var wanted = contains ? a[3] : a[2];
        int timeoutAt = contains ? 4 : 3;
        if (a.Count > timeoutAt + 1) throw new DriveScriptException(step.Line, "'wait text' takes PATH [contains] TEXT [SECONDS]");
        // Written by Matches at each poll and read after a timeout, so that the failure can quote
        // the text last seen.
        string? last = null;
        bool Matches()
        {
            last = TryText(path);
            return last is not null && (contains ? last.Contains(wanted, StringComparison.Ordinal) : last == wanted);
        }
        try
        {
            Driver.RunUntil(Matches, Timeout(step, timeoutAt), $"{(contains ? "a text containing" : "the text")} \"{wanted}\" at {path}");
        }
        catch (DriverException e)
        {
            throw new DriveFailure($"{(contains ? "a text containing" : "the text")} \"{wanted}\" at {path} in time", last is null ? "no text there" : $"\"{last}\" ({e.Message})");
        }
    }

    // What runs on the wall clock (a background timer, a playing video) needs real seconds:
    // frames are drawn at the app's rate until that much real time has passed.
    private void RunRealTime(double seconds)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // At a rate of 30 a frame gets about 33 ms; the lower bound of 1 keeps a zero or negative
        // rate from giving an unusable length.
        var frame = TimeSpan.FromSeconds(1.0 / Math.Max(1, Driver.Runtime.TargetFrameRate));
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            var start = clock.Elapsed;
            Driver.RunFrames(1);
            // Sleeps for what the frame left over: 5 ms of work in a 33 ms slot leaves 28. A slow
            // frame leaves a negative rest, which Thread.Sleep may reject, hence the test.
            var rest = frame - (clock.Elapsed - start);
            if (rest > TimeSpan.Zero) Thread.Sleep(rest);
        }
    }

    /// <summary>
    /// Checks once without running frames, so a state that needs time must be waited for first. An
    /// unmet expectation throws DriveFailure, a malformed one DriveScriptException; the word counts
    /// in the guards send wrong forms to the default.
    /// </summary>
    private void Expect(DriveStep step)
    {
        var a = step.Args;
        switch (a[0])
        {
            case "text" when a.Count == 3:
                var text = Driver.TextOf(Node(a[1]), a[1]);
                if (text != a[2]) throw new DriveFailure($"the text \"{a[2]}\" at {a[1]}", $"\"{text}\"");
                break;
            case "text" when a.Count == 4 && a[2] == "contains":
                var whole = Driver.TextOf(Node(a[1]), a[1]);
                if (!whole.Contains(a[3], StringComparison.Ordinal)) throw new DriveFailure($"a text containing \"{a[3]}\" at {a[1]}", $"\"{whole}\"");
                break;
            case "shown" when a.Count == 2:
                if (!IsShown(a[1])) throw new DriveFailure($"{a[1]} shown", Describe(a[1]));
                break;
            case "hidden" when a.Count == 2:
                // A missing node passes as hidden, while 'exists' below accepts a node that is
                // present but hidden.
                if (IsShown(a[1])) throw new DriveFailure($"{a[1]} hidden", "it is shown");
                break;
            case "exists" when a.Count == 2:
                if (TryNode(a[1]) is null) throw new DriveFailure($"a node at {a[1]}", Describe(a[1]));
                break;
            case "screen" when a.Count == 2:
                if (ScreenName() != a[1]) throw new DriveFailure($"the screen {a[1]}", ScreenName() ?? "no screen");
                break;
            case "on" or "off" when a.Count == 2:
                var isOn = IsOn(a[1]);
                // The verb itself gives the wanted state: for 'off' the comparison yields false,
                // so a control that is on fails.
                if (isOn != (a[0] == "on")) throw new DriveFailure($"{a[1]} {a[0]}", isOn ? "it is on" : "it is off");
                break;
            case "enabled" or "disabled" when a.Count == 2:
                var enabled = IsEnabled(a[1]);
                if (enabled != (a[0] == "enabled")) throw new DriveFailure($"{a[1]} {a[0]}", enabled ? "it is enabled" : "it is disabled");
                break;
            case "count" when a.Count == 3:
                // Accepts whole numbers from zero up, so '3' passes while '2.5' and '-1' are
                // script errors.
                var wantedCount = TryNumber(a[2], out var n) && n >= 0 && n == Math.Floor(n)
                    ? (int)n
                    : throw new DriveScriptException(step.Line, $"'{a[2]}' is not a count");
                // CountShown gives 0 when the parent is missing or inactive, so 'count PATH 0'
                // holds in that case as well.
                var count = _client.CountShown(a[1]);
                if (count != wantedCount) throw new DriveFailure($"{wantedCount} shown at {a[1]}", count.ToString(CultureInfo.InvariantCulture));
                break;
            default:
                throw new DriveScriptException(step.Line, "expect takes: text PATH \"TEXT\" | text PATH contains \"TEXT\" | shown PATH | hidden PATH | exists PATH | on PATH | off PATH | enabled PATH | disabled PATH | count PATH N | screen NAME");
        }
    }

    // A toggle's state: an on/off control on the node or, for a chip or a bar entry, the first one inside it.
    private bool IsOn(string path)
    {
        // The node's own control wins over one inside it, and Toggle over ToggleButton at both
        // levels. Inactive children are searched too, so a hidden control still reports its state.
        var node = Node(path);
        if (node.GetComponent<Toggle>() is { } t) return t.isOn;
        if (node.GetComponent<Com.Qorv.UI.ToggleButton>() is { } b) return b.isOn;
        if (node.GetComponentInChildren<Toggle>(includeInactive: true) is { } inner) return inner.isOn;
        if (node.GetComponentInChildren<Com.Qorv.UI.ToggleButton>(includeInactive: true) is { } innerButton) return innerButton.isOn;
        throw new DriverException($"{path} has no on/off control");
    }

    // A control is enabled when it is shown and takes input (interactable, no group switching it off).
    private bool IsEnabled(string path)
    {
        var node = Node(path);
        // The control may sit on the node or inside it, but visibility is judged on the named
        // node. Having no control at all is an error, not 'disabled'.
        var control = node.GetComponent<Selectable>() ?? node.GetComponentInChildren<Selectable>(includeInactive: true)
                      ?? throw new DriverException($"{path} has no control (button, toggle, field)");
        return node.ActiveInHierarchy && control.IsInteractable();
    }

    /// <summary>
    /// Null when there is no current screen or its value has no member in ScreenViewEnum; without
    /// the IsDefined test such a value would come out as a bare number.
    /// </summary>
    private string? ScreenName() =>
        _client.CurrentScreen is { } s && Enum.IsDefined(typeof(ScreenViewEnum), s.Name) ? ((ScreenViewEnum)s.Name).ToString() : null;

    /// <summary>
    /// Requires the node and its ancestors to be active. The lookup throws while a window is not
    /// loaded; turning that into false lets a wait go on polling until the window arrives.
    /// </summary>
    private bool IsShown(string path)
    {
        try { return TryNode(path) is { ActiveInHierarchy: true, IsDestroyed: false }; }
        catch (DriverException) { return false; }
    }

    /// <summary>
    /// Null means that nothing could be read, which WaitText keeps apart from a text that is empty.
    /// </summary>
    private string? TryText(string path)
    {
        try { return TryNode(path) is { IsDestroyed: false } node ? Driver.TextOf(node, path) : null; }
        catch (DriverException) { return null; }
    }

    /// <summary>
    /// Words the 'found' half of a failure. It does not test visibility: a node that exists is
    /// reported as hidden, so call it only after a check has failed.
    /// </summary>
    private string Describe(string path)
    {
        try { return TryNode(path) is null ? "no such node" : "it is hidden"; }
        catch (DriverException e) { return e.Message; }
    }

    /// <summary>
    /// Null means no such node; an unknown or unloaded window, or a bad index, throws
    /// DriverException instead.
    /// </summary>
    private Node? TryNode(string path) => _client.FindNode(path);

    /// <summary>
    /// The strict lookup for steps that need their node now: a miss fails the step, where TryNode
    /// would give null.
    /// </summary>
    private Node Node(string path)
    {
        if (TryNode(path) is { } node) return node;
        // Without an index the engine names the deepest part of the path that exists.
        if (!path.Contains('[')) return Driver.Find(_client.ResolvePath(path));
        throw new DriverException($"No node at path '{path}'.");
    }

    /// <summary>
    /// Reads Args[0] for its message, so the step needs at least one argument; 'wait window' alone
    /// gives "'wait window' needs a name".
    /// </summary>
    private static string Word(DriveStep step, int index) =>
        index < step.Args.Count ? step.Args[index] : throw new DriveScriptException(step.Line, $"'{step.Verb} {step.Args[0]}' needs a name");

    /// <summary>
    /// Enum.TryParse also accepts digits and would turn '7' into a window id, so anything that
    /// parses as an integer is refused. Names are case-sensitive.
    /// </summary>
    private static WinEnum Window(DriveStep step, string name) =>
        Enum.TryParse<WinEnum>(name, out var id) && !int.TryParse(name, out _)
            ? id
            : throw new DriveScriptException(step.Line, $"no window named '{name}' (names are those of WinEnum)");

    /// <summary>
    /// Without the optional word the wait lasts HeadlessClient.Timeout, 20 virtual seconds.
    /// </summary>
    private static double Timeout(DriveStep step, int index) =>
        index < step.Args.Count ? SecondsOf(step, step.Args[index]) : HeadlessClient.Timeout;

    /// <summary>
    /// The suffix is optional here: '5' and '5s' are equal. Zero and negative values are script
    /// errors.
    /// </summary>
    private static double SecondsOf(DriveStep step, string word)
    {
        var w = word.EndsWith('s') ? word[..^1] : word;
        return TryNumber(w, out var v) && v > 0 ? v : throw new DriveScriptException(step.Line, $"'{word}' is not a number of seconds");
    }

    private static float Number(DriveStep step, string word) =>
        TryNumber(word, out var v) ? (float)v : throw new DriveScriptException(step.Line, $"'{word}' is not a number");

    /// <summary>
    /// The invariant culture makes '1.5' read the same on every machine; signs and exponents are
    /// allowed, thousands separators are not.
    /// </summary>
    private static bool TryNumber(string word, out double value) =>
        double.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out value);

    /// <summary>
    /// '10,-20' becomes (10, 20). It has to be one word: an unquoted space after the comma makes a
    /// fourth argument, which the parser rejects for 'drag'.
    /// </summary>
    private static Vector2 Offset(DriveStep step, string word)
    {
        var parts = word.Split(',');
        // Written as on a screen (y grows downwards); the scene's y grows upwards.
        if (parts.Length == 2 && TryNumber(parts[0], out var x) && TryNumber(parts[1], out var y)) return new Vector2((float)x, -(float)y);
        throw new DriveScriptException(step.Line, $"'{word}' is not an offset DX,DY");
    }

    /// <summary>
    /// The two aliases are tried before the enum so that they map to Return and Escape. Other names
    /// match KeyCode in any case, and plain integers are refused because Enum.TryParse would take
    /// them as raw values.
    /// </summary>
    private static KeyCode Key(DriveStep step, string name)
    {
        if (name.Equals("Enter", StringComparison.OrdinalIgnoreCase)) return KeyCode.Return;
        if (name.Equals("Back", StringComparison.OrdinalIgnoreCase)) return KeyCode.Escape;
        return Enum.TryParse<KeyCode>(name, ignoreCase: true, out var key) && !int.TryParse(name, out _)
            ? key
            : throw new DriveScriptException(step.Line, $"no key named '{name}'");
    }
}
