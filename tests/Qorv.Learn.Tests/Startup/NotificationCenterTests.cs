/*
 * Checks the notification hubs, which pass a typed payload to the callback registered under a
 * string key. There is one shared hub per payload type, obtained through Get, and it outlives a
 * test, so each test makes a fresh key to avoid meeting another's listeners. The tests cover
 * registration, removal, separation between payload types, dispatch without a listener and errors
 * thrown by a callback.
 */
using com.qorv.game;

namespace Qorv.Learn.Tests.Startup;

[Collection(StartupCollection.Name)]
public class NotificationCenterTests
{
    // Hubs live for the process; each test uses its own keys.
    private static string Key() => "key-" + Guid.NewGuid().ToString("N");

    [Fact]
    public void First_registration_wins_until_the_key_is_removed()
    {
        var hub = NotificationCenter<Uri>.Get();
        var key = Key();
        var got = new List<string>();
        hub.AddEventListener(key, n => got.Add("a " + n.param));
        // Ignored without an error because the key is taken; the same callback is accepted once
        // the key has been removed.
        hub.AddEventListener(key, n => got.Add("b " + n.param));

        hub.DispatchEvent(key, new Uri("page://app/HomePage/Resource"));
        hub.RemoveEventListener(key);
        Assert.False(hub.HasEventListener(key));
        hub.AddEventListener(key, n => got.Add("b " + n.param));
        hub.DispatchEvent(key, new Uri("page://app/Learn/Course"));

        Assert.Equal(new[] { "a page://app/HomePage/Resource", "b page://app/Learn/Course" }, got);
    }

    [Fact]
    public void Hubs_of_different_payload_types_are_independent()
    {
        // One key is used in both hubs on purpose. The int callback sums its payloads and the bool
        // callback counts calls, so any crossover would change the result from (5, 2).
        var key = Key();
        int ints = 0, bools = 0;
        NotificationCenter<int>.Get().AddEventListener(key, n => ints += n.param);
        NotificationCenter<bool>.Get().AddEventListener(key, n => bools++);

        Assert.Same(NotificationCenter<int>.Get(), NotificationCenter<int>.Get());
        NotificationCenter<int>.Get().DispatchEvent(key, 5);
        NotificationCenter<bool>.Get().DispatchEvent(key, true);
        NotificationCenter<bool>.Get().DispatchEvent(key, false);

        Assert.Equal((5, 2), (ints, bools));
    }

    [Fact]
    public void Dispatching_an_unbound_key_builds_no_notification_and_removing_it_is_silent()
    {
        var hub = NotificationCenter<string>.Get();
        // The counter is static and may already be above zero, so the test compares against its
        // starting value.
        var before = Notification<string>.Constructed;

        // Three forms of dispatch are tried: payload only, sender with payload, and a ready-made
        // notification. Only the last involves a construction, and that one is made by the test.
        hub.DispatchEvent(Key(), "x");
        hub.DispatchEvent(Key(), null, "x");
        hub.DispatchEvent(Key(), new Notification<string>("y"));
        hub.RemoveEventListener(Key());

        Assert.Equal(before + 1, Notification<string>.Constructed); // only the one built here
    }

    [Fact]
    public void Notification_text_form_and_the_callbacks_error_reaches_the_dispatcher()
    {
        // A notification built without a sender prints nothing after "sender=".
        Assert.Equal("sender=,param=7", new Notification<int>(7).ToString());

        var hub = NotificationCenter<int>.Get();
        var key = Key();
        hub.AddEventListener(key, _ => throw new InvalidOperationException("listener failed"));
        // The callback runs inside DispatchEvent and its exception is not swallowed, so
        // dispatching code must be ready for it.
        Assert.Throws<InvalidOperationException>(() => hub.DispatchEvent(key, 1));
    }
}
