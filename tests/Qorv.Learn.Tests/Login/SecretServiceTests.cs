/*
 * Tests password storage in a real desktop keyring without touching the user's own. PrivateKeyring
 * starts a session bus, then a keyring daemon attached to that bus, and exposes the bus address
 * that the protectors are given. The tests of SecretServiceTests share one such keyring through a
 * class fixture, while each has its own temporary folder for a database. They check that the
 * stored text is only a reference to a keyring item, and that replaced or forgotten passwords
 * leave the keyring.
 */
using System.Diagnostics;
using com.qorv.game;

namespace Qorv.Learn.Tests.Login;

/// <summary>
/// A desktop keyring of its own: a private session bus with GNOME Keyring's secret service,
/// unlocked, in a temporary home (needs dbus-daemon, gnome-keyring-daemon and secret-tool;
/// scripts/test.sh installs them).
/// </summary>
public sealed class PrivateKeyring : IDisposable
{
    /// <summary>
    /// Kept for the object's whole life, because killing the bus is how Dispose ends the session.
    /// </summary>
    private readonly Process _bus;
    public string Home { get; } = Path.Combine(Path.GetTempPath(), "qorv-keyring-" + Guid.NewGuid().ToString("N"));
    public string Address { get; }

    public PrivateKeyring()
    {
        // Checked before anything is started, so a missing tool fails with a clear message and
        // leaves no process behind.
        foreach (var tool in new[] { "dbus-daemon", "gnome-keyring-daemon", "secret-tool" })
            if (!File.Exists("/usr/bin/" + tool) && !File.Exists("/bin/" + tool))
                throw new InvalidOperationException($"{tool} is missing: run the tests with scripts/test.sh, which installs it");
        Directory.CreateDirectory(Home);
        // --nofork keeps the bus as this very process, so Kill reaches it; --print-address=1
        // writes its address to standard output.
        var bus = new ProcessStartInfo("dbus-daemon", "--session --nofork --print-address=1")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // A home of its own keeps the daemons' files away from the real user's keyring.
        bus.Environment["HOME"] = Home;
        bus.Environment["XDG_RUNTIME_DIR"] = Home;
        _bus = Process.Start(bus)!;
        // Blocks until the bus prints its address, so the keyring daemon below is not started
        // before there is a bus to join.
        Address = _bus.StandardOutput.ReadLine()!.Trim();
        // Drains the error stream in the background; a full pipe would otherwise stall the bus.
        _ = _bus.StandardError.ReadToEndAsync();

        var keyring = new ProcessStartInfo("gnome-keyring-daemon", "--unlock --components=secrets")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        keyring.Environment["HOME"] = Home;
        keyring.Environment["XDG_RUNTIME_DIR"] = Home;
        keyring.Environment["DBUS_SESSION_BUS_ADDRESS"] = Address;
        using var k = Process.Start(keyring)!;
        // With --unlock the daemon reads the keyring password from standard input up to its end,
        // so the stream must be closed before it can go on.
        k.StandardInput.Write("test-keyring-password");
        k.StandardInput.Close();
        // Output is read before waiting for the exit, since a process blocked on a full output
        // pipe would not finish.
        k.StandardOutput.ReadToEnd();
        k.WaitForExit(10000);
    }

    public void Dispose()
    {
        // The keyring daemon leaves with the bus it serves.
        try { _bus.Kill(); _bus.WaitForExit(5000); } catch (InvalidOperationException) { }
        _bus.Dispose();
        try { Directory.Delete(Home, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>
/// Classes in this collection replace the static SecureStore.Current, so it does not run in
/// parallel with other collections.
/// </summary>
[CollectionDefinition(SecureStoreCollection.Name, DisableParallelization = true)]
public sealed class SecureStoreCollection
{
    public const string Name = "SecureStore";
}

[Collection(SecureStoreCollection.Name)]
public sealed class SecretServiceTests : IClassFixture<SecretServiceTests.Keyring>, IDisposable
{
    /// <summary>
    /// xUnit creates one instance for the class, so the bus and the daemon are started once and not
    /// for each test.
    /// </summary>
    public sealed class Keyring : IDisposable
    {
        public PrivateKeyring Session { get; } = new();
        public void Dispose() => Session.Dispose();
    }

    private readonly PrivateKeyring _keyring;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "qorv-secret-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// The protector in place before the test, put back by Dispose because a test may install the
    /// keyring one.
    /// </summary>
    private readonly ISecretProtector _saved = SecureStore.Current;

    public SecretServiceTests(Keyring keyring)
    {
        _keyring = keyring.Session;
        Directory.CreateDirectory(_dir);
    }

    public void Dispose()
    {
        SecureStore.Current = _saved;
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void The_keyring_keeps_the_password_and_the_text_is_only_a_reference()
    {
        // The reason is passed as the assertion message, so a failed start explains itself.
        Assert.True(SecretServiceProtector.TryCreate(out var p, out var reason, _keyring.Address), reason);
        var text = p!.Protect("Qorv@2026");
        // The text is "s1:" and a 32-digit hexadecimal id, with no trace of the password.
        Assert.Matches("^s1:[0-9a-f]{32}$", text);
        // A second protector on the same bus can read it, which shows that the secret lives in the
        // keyring and not in the first object.
        Assert.Equal("Qorv@2026", new SecretServiceProtector(_keyring.Address).Unprotect(text));
        p.Forget(text);
        Assert.Null(p.Unprotect(text));
        // A text with the right prefix but a malformed id gives null, just like an id whose item
        // is gone.
        Assert.Null(p.Unprotect("s1:not-an-id"));
    }

    [Fact]
    public void Without_a_session_bus_there_is_no_keyring_to_use()
    {
        // The socket path points into the fresh temporary folder, where no bus listens.
        Assert.False(SecretServiceProtector.TryCreate(out _, out var reason, "unix:path=" + Path.Combine(_dir, "no-bus")));
        Assert.NotEmpty(reason);
    }

    [Fact]
    public void Replacing_the_remembered_row_drops_the_old_keyring_item()
    {
        var keyring = new SecretServiceProtector(_keyring.Address);
        // RememberedCredentials goes through this static, so its items land in the same keyring
        // that is inspected below.
        SecureStore.Current = keyring;
        using var db = LocalDatabase.Open(Path.Combine(_dir, "locald.db"));
        RememberedCredentials.Save(db, "demo", true, "first");
        // The column holds the reference, not the password. It is taken before the second save,
        // because afterwards the row no longer has it and the old item could not be looked up.
        var first = db.Table<UserconfigAndroid>().Single().password;
        Assert.Equal("first", RememberedCredentials.ReadFirst(db)!.password);

        RememberedCredentials.Save(db, "demo", true, "second");
        Assert.Null(keyring.Unprotect(first));
        Assert.Equal("second", RememberedCredentials.ReadFirst(db)!.password);

        var second = db.Table<UserconfigAndroid>().Single().password;
        RememberedCredentials.Save(db, "demo", false, "second"); // remember turned off: nothing stays in the keyring
        Assert.Null(keyring.Unprotect(second));
        Assert.Equal("", db.Table<UserconfigAndroid>().Single().password);
    }
}
