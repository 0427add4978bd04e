/*
 * Checks the order in which ScreenNavigator begins, exits and drops screens, and what it keeps on
 * its back stack. Four JournalScreen objects write their calls into one shared list, so a single
 * comparison covers both which calls came and in what order. xUnit makes a new test object for
 * each test, so the navigator and journal start fresh; many tests clear the journal after their
 * setup moves to look at the last step alone.
 */
using Qorv.Framework;

namespace Qorv.Framework.Tests.Screens;

/// <summary>A screen that records its steps in a shared journal.</summary>
public sealed class JournalScreen : ScreenViewBase
{
    private readonly List<string> _journal;

    public JournalScreen(int id, List<string> journal)
    {
        Name = id;
        _journal = journal;
    }

    public override void OnBegin()
    {
        // The screen sets its own entered flag here and clears it in OnExit. The test with a
        // screen shown some other way relies on this, since its direct OnBegin call leaves nothing
        // else behind.
        IsLoad = true;
        _journal.Add($"begin {Name}");
    }

    public override void OnExit()
    {
        IsLoad = false;
        _journal.Add($"exit {Name}");
    }

    public override void OnDropped() => _journal.Add($"dropped {Name}");
}

public class ScreenNavigatorTests
{
    private readonly List<string> _journal = new();
    private readonly ScreenNavigator _nav = new();

    public ScreenNavigatorTests()
    {
        // Registering writes nothing to the journal. Id 99 is left out so that it can serve as the
        // unknown screen.
        foreach (var id in new[] { 0, 6, 7, 8 }) _nav.Register(new JournalScreen(id, _journal));
    }

    /// <summary>
    /// Lists the bottom of the stack first, so the last number is the newest recorded screen.
    /// </summary>
    private int[] Stack => _nav.BackStack.Select(s => s.Name).ToArray();

    [Fact]
    public void Target_begins_before_the_current_screen_exits_and_only_recorded_screens_are_stacked()
    {
        _nav.Navigate(0, record: false);
        _nav.Navigate(6, record: true);
        _nav.Navigate(7, record: true);

        // Nothing was current before screen 0, so its begin has no matching exit.
        Assert.Equal(new[] { "begin 0", "begin 6", "exit 0", "begin 7", "exit 6" }, _journal);
        Assert.Equal(new[] { 6, 7 }, Stack);
        Assert.Equal(7, _nav.Current!.Name);
    }

    [Fact]
    public void Back_returns_to_the_screen_below_and_logs_an_error_with_fewer_than_two()
    {
        // Without the second argument the move is not recorded, so 0 never becomes a place to go
        // back to.
        _nav.Navigate(0);
        _nav.Navigate(6, true);
        _nav.Navigate(7, true);
        _journal.Clear();
        using var log = FrameworkLog.Capture();

        _nav.Back();
        // The exact list also shows that going back does not call OnDropped on the screen it
        // leaves.
        Assert.Equal(new[] { "begin 6", "exit 7" }, _journal);
        Assert.Equal(6, _nav.Current!.Name);
        Assert.Equal(new[] { 6 }, Stack);
        Assert.Empty(log.Errors);

        _nav.Back();
        Assert.Single(log.Errors);
        Assert.Equal(6, _nav.Current!.Name);
        // The journal was not cleared in between, so the same two entries prove that the failed
        // Back called no screen.
        Assert.Equal(new[] { "begin 6", "exit 7" }, _journal);
    }

    [Fact]
    public void Navigating_to_the_current_screen_logs_an_error_and_changes_nothing()
    {
        _nav.Navigate(6, true);
        _journal.Clear();
        using var log = FrameworkLog.Capture();

        _nav.Navigate(6, true);

        Assert.Single(log.Errors);
        Assert.Empty(_journal);
        Assert.Equal(new[] { 6 }, Stack);
    }

    [Fact]
    public void Navigating_to_an_entered_or_unknown_screen_is_silent_and_changes_nothing()
    {
        _nav.Navigate(6, true);
        _nav.Get(7)!.OnBegin(); // shown some other way
        _journal.Clear();
        using var log = FrameworkLog.Capture();

        _nav.Navigate(7, true);
        _nav.Navigate(99, true);

        // Entries, not just Errors: these two calls must leave no log line of any kind.
        Assert.Empty(log.Entries);
        Assert.Empty(_journal);
        Assert.Equal(6, _nav.Current!.Name);
        Assert.Equal(new[] { 6 }, Stack);
    }

    [Fact]
    public void Clearing_the_back_stack_keeps_the_current_screen()
    {
        _nav.Navigate(6, true);
        _nav.Navigate(7, true);
        // The stack is now 6, 7, 6 with 6 current. Its lower entry goes as well, yet 6 is not
        // told, because it is still on show.
        _nav.Navigate(6, true);
        _journal.Clear();
        _nav.ClearBackStack();
        // the screens left behind hear once that back no longer returns to them; the current one does not
        Assert.Equal(new[] { "dropped 7" }, _journal);
        _nav.Navigate(0, false);

        Assert.Empty(Stack);
        Assert.Equal(0, _nav.Current!.Name);
        Assert.False(_nav.Get(7)!.IsLoad);
    }

    [Fact]
    public void Replacing_drops_the_screen_left_from_the_stack_unless_it_is_further_down()
    {
        _nav.Navigate(6, true);
        _nav.Navigate(7, true);
        _journal.Clear();
        // Replace swaps the top entry: 6, 7 becomes 6, 8. No entry for 7 remains, so it is dropped
        // after its exit.
        _nav.Replace(8);
        Assert.Equal(new[] { "begin 8", "exit 7", "dropped 7" }, _journal);
        Assert.Equal(new[] { 6, 8 }, Stack);

        // 6 is still below: replacing its upper copy does not drop it
        _nav.Navigate(6, true);
        _journal.Clear();
        _nav.Replace(7);
        Assert.Equal(new[] { "begin 7", "exit 6" }, _journal);
        Assert.Equal(new[] { 6, 8, 7 }, Stack);
    }

    [Fact]
    public void Back_onto_the_screen_already_current_keeps_it_open()
    {
        // home and learn recorded, then home entered again without recording
        _nav.Navigate(6, true);
        _nav.Navigate(7, true);
        // The current screen is 6 while the stack still reads 6, 7. Back takes 7 off and finds 6
        // below, which is already open, so beginning or exiting it would disturb a live screen.
        _nav.Navigate(6, false);
        _journal.Clear();

        _nav.Back();

        Assert.Empty(_journal);
        Assert.True(_nav.Get(6)!.IsLoad);
        Assert.Equal(new[] { 6 }, Stack);
    }
}
