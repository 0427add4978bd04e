/*
 * Keeps each secret in the desktop keyring and hands out only a prefixed random id, which later
 * finds the item again. Protect, Unprotect and Forget each start secret-tool once through Run,
 * with the store, lookup and clear commands. All three pass the same application and id
 * attributes, which must agree for an item to be found. TryCreate puts a probe through this whole
 * cycle before it hands out an instance.
 */
using System.Security.Cryptography;

/// <summary>
/// The desktop keyring through the Secret Service (GNOME Keyring, KWallet) with the system's
/// secret-tool: the password is stored as a keyring item under a random id, and the text kept in
/// the app's database is only "s1:" + that id.
/// </summary>
public sealed class SecretServiceProtector : ISecretProtector
{
    public const string Prefix = "s1:";
    private const string Application = "qorv-learn";
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(5);

    private readonly string? _busAddress;

    /// <summary>Uses the session's bus, or <paramref name="busAddress"/> when given.</summary>
    public SecretServiceProtector(string? busAddress = null) => _busAddress = busAddress;

    public string Name => "secret-service";

    /// <summary>A protector when secret-tool is installed and the session's keyring answers (checked with a probe item).</summary>
    public static bool TryCreate(out SecretServiceProtector? protector, out string reason, string? busAddress = null)
    {
        protector = null;
        if (OperatingSystem.IsWindows()) { reason = "not on Windows"; return false; }
        // An address passed in takes precedence over the environment variable, and an empty one
        // counts as no bus.
        if (string.IsNullOrEmpty(busAddress ?? Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS")))
        {
            reason = "no session bus";
            return false;
        }
        if (FindTool() is null) { reason = "secret-tool is not installed"; return false; }
        var candidate = new SecretServiceProtector(busAddress);
        try
        {
            // The probe stores, reads and removes a real item, because an installed tool does not
            // prove that a keyring answers behind it.
            var probe = candidate.Protect("probe");
            var back = candidate.Unprotect(probe);
            candidate.Forget(probe);
            if (back != "probe") { reason = "the keyring did not give the probe back"; return false; }
        }
        catch (Exception e)
        {
            // Any failure of the probe, a timeout or a refusal included, becomes a false result
            // with its message as the reason.
            reason = e.Message;
            return false;
        }
        protector = candidate;
        reason = "";
        return true;
    }

    public string Protect(string secret)
    {
        ArgumentNullException.ThrowIfNull(secret);
        // 16 random bytes become 32 hex digits, the exact form TryId later demands.
        var id = Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();
        var (code, _, error) = Run(secret, "store", "--label=Qorv Learn remembered password", "application", Application, "id", id);
        if (code != 0) throw new CryptographicException("the keyring refused the password: " + error.Trim());
        return Prefix + id;
    }

    public string? Unprotect(string protectedText)
    {
        if (!TryId(protectedText, out var id)) return null;
        try
        {
            var (code, output, _) = Run(null, "lookup", "application", Application, "id", id);
            // An empty output counts as not found. Null also covers a tool that is missing or does
            // not answer in time, so it does not prove that the item is gone.
            return code == 0 && output.Length > 0 ? output : null;
        }
        catch (Exception e) when (e is IOException or System.ComponentModel.Win32Exception or TimeoutException)
        {
            return null;
        }
    }

    public void Forget(string protectedText)
    {
        // A text of another form is ignored and the tool's exit code is not looked at, but
        // exceptions from Run reach the caller.
        if (TryId(protectedText, out var id)) Run(null, "clear", "application", Application, "id", id);
    }

    private static bool TryId(string text, out string id)
    {
        id = "";
        if (string.IsNullOrEmpty(text) || !text.StartsWith(Prefix, StringComparison.Ordinal)) return false;
        id = text[Prefix.Length..];
        // Text that is not 32 hex digits never reaches the tool; on false, id may still hold the
        // rejected text.
        return id.Length == 32 && id.All(Uri.IsHexDigit);
    }

    private static string? FindTool()
    {
        // Walks PATH in order and takes the first match, skipping empty entries.
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var path = Path.Combine(dir, "secret-tool");
            if (File.Exists(path)) return path;
        }
        return null;
    }

    /// <summary>
    /// Runs the tool once and returns its exit code with both outputs; a non-zero code is left for
    /// the caller to judge. Throws IOException when the tool is missing and TimeoutException when
    /// it has not exited after five seconds.
    /// </summary>
    private (int code, string output, string error) Run(string? input, params string[] args)
    {
        var tool = FindTool() ?? throw new IOException("secret-tool is not installed");
        var psi = new System.Diagnostics.ProcessStartInfo(tool)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Changes the bus for the child process only; this process keeps its own environment.
        if (_busAddress != null) psi.Environment["DBUS_SESSION_BUS_ADDRESS"] = _busAddress;
        using var process = System.Diagnostics.Process.Start(psi) ?? throw new IOException("secret-tool did not start");
        // The secret goes through standard input, never on the command line.
        if (input != null) process.StandardInput.Write(input);
        // Closing the input marks the end of the secret; without it the store command would go on
        // waiting for more.
        process.StandardInput.Close();
        // Both reads start before the wait, so the tool cannot stall on a full output pipe while
        // this thread waits for its exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Timeout))
        {
            try { process.Kill(); } catch (InvalidOperationException) { }
            throw new TimeoutException("the keyring did not answer");
        }
        return (process.ExitCode, output.Result, error.Result);
    }
}
