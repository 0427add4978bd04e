/*
 * Parses the command line, reads the whole script, and only then brings up a backend or takes the
 * endpoint given, so a bad argument or unreadable script starts no server. A headless client is
 * built for that backend and passed to a DriveRunner, whose result decides the exit code and what
 * is written about a failing step. Progress goes to the output writer, usage errors and failures
 * to the error writer. The client lives inside the try block, so it is disposed before the finally
 * block stops the embedded server and deletes its data.
 */
using System.Globalization;
using Qorv.Learn.Drive;
using Qorv.Learn.Server;

// Runs a drive script against the real client on the headless host: the embedded backend on a
// free port of 127.0.0.1 (a fresh database) unless --server names one, and a fresh data folder
// unless --data-dir names one. Exit code 0 when every step passed, 1 at the first failing step,
// 2 for a script or an argument that cannot be read.
return await DriveCommand.RunAsync(args, Console.Out, Console.Error);

namespace Qorv.Learn.Drive
{
    public static class DriveCommand
    {
        public const string Usage = "usage: drive SCRIPT [--server HOST:PORT] [--data-dir DIR] [--size WxH] [--log]";

        public static async Task<int> RunAsync(string[] args, TextWriter output, TextWriter errors)
        {
            string? scriptPath = null, server = null, dataDir = null;
            bool showLog = false;
            int width = 750, height = 1334;
            for (int i = 0; i < args.Length; i++)
            {
                // Moves the loop's own index onto the value, so the loop's i++ then steps past it:
                // for "--size 800x600" at i = 0, this returns args[1] and parsing goes on at 2.
                // When no value follows, i has not moved yet, so the message still names the
                // option.
                string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
                try
                {
                    switch (args[i])
                    {
                        case "--server": server = Next(); break;
                        case "--data-dir": dataDir = Next(); break;
                        case "--size": (width, height) = Size(Next()); break;
                        case "--log": showLog = true; break;
                        case "-h" or "--help": output.WriteLine(Usage); return 0;
                        default:
                            // One script path is accepted; a second bare word is refused just like
                            // an unknown option.
                            if (args[i].StartsWith('-') || scriptPath is not null) throw new ArgumentException($"unknown argument {args[i]}");
                            scriptPath = args[i];
                            break;
                    }
                }
                catch (ArgumentException e)
                {
                    errors.WriteLine(e.Message);
                    errors.WriteLine(Usage);
                    return 2;
                }
            }
            if (scriptPath is null) { errors.WriteLine(Usage); return 2; }

            DriveScript script;
            // Only failures to read or parse the script become exit code 2; other exceptions pass
            // through to the caller.
            try { script = DriveScript.Load(scriptPath); }
            catch (Exception e) when (e is DriveScriptException or IOException or UnauthorizedAccessException)
            {
                errors.WriteLine($"{scriptPath}: {e.Message}");
                return 2;
            }

            // The steps are the output; the app's own log is printed live only when asked for.
            if (!showLog) Qorv.Framework.FrameworkLog.RemoveSinks<Qorv.Framework.ConsoleLogSink>();

            // Both stay null when --server is given, which tells the finally block that there is
            // no server to stop and no folder to delete.
            RunningServer? embedded = null;
            string? serverData = null;
            string host = "127.0.0.1";
            int port;
            if (server is null)
            {
                serverData = Path.Combine(Path.GetTempPath(), "qorv-drive-server-" + Environment.UserName + "-" + Guid.NewGuid().ToString("N"));
                // Port 0 lets the system choose, so the real port is known only after the start
                // and is read back from BaseAddress.
                embedded = await ServerHost.StartAsync(new ServerStartOptions { DataDirectory = serverData, Urls = "http://127.0.0.1:0" });
                port = embedded.BaseAddress.Port;
                output.WriteLine($"backend: embedded at {embedded.BaseAddress}");
            }
            else if (!TryEndpoint(server, out host, out port))
            {
                errors.WriteLine($"--server takes HOST:PORT, not {server}");
                return 2;
            }

            try
            {
                // A fresh data folder knows the backend's address but not the agreement: the script agrees, as a student would.
                var state = HeadlessClient.StateFor(port, agreed: false, host: host);
                // The prepared state is handed over only when the data folder holds no saved
                // ApplicationState; with one present, State is null so that a reused folder is not
                // given a fresh state.
                var options = new HeadlessClientOptions
                {
                    Root = dataDir is null ? null : Path.GetFullPath(dataDir),
                    State = dataDir is null || !File.Exists(Path.Combine(dataDir, "data", "ApplicationState")) ? state : null,
                    Width = width,
                    Height = height,
                };
                using var client = new HeadlessClient(options);
                // The path is made absolute first, because a bare file name has no directory part
                // to take.
                var folder = Path.GetDirectoryName(Path.GetFullPath(scriptPath))!;
                // The picture lands beside the script: "login.txt" gives "login.failed.png".
                var failureShot = Path.Combine(folder, Path.GetFileNameWithoutExtension(scriptPath) + ".failed.png");
                var result = new DriveRunner(client, output, folder).Run(script, failureShot);
                if (result.Passed)
                {
                    output.WriteLine($"passed: {script.Steps.Count} steps");
                    return 0;
                }
                // Relies on the runner setting FailedStep whenever Passed is false.
                errors.WriteLine($"{scriptPath}:{result.FailedStep!.Line}: failed: {result.FailedStep.Text}");
                errors.WriteLine("  " + result.Reason);
                if (result.Screenshot is not null) errors.WriteLine("  screenshot: " + result.Screenshot);
                foreach (var line in client.Log.Errors.TakeLast(10)) errors.WriteLine("  app error: " + line);
                return 1;
            }
            finally
            {
                // Stopped before its folder is deleted, since a running server may still hold
                // files open there. This also runs on the return paths above.
                if (embedded is not null) await embedded.DisposeAsync();
                if (serverData is not null)
                {
                    // A folder that cannot be removed is left behind, so that cleanup trouble does
                    // not replace the result of the run.
                    try { Directory.Delete(serverData, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
                }
            }
        }

        /// <summary>
        /// Lower-casing lets "750X1334" pass too. NumberStyles.None takes digits only, so signs and
        /// blanks are refused, and each side must be at least 100: "99x500" throws. The
        /// ArgumentException is caught in RunAsync, which prints the usage and returns 2.
        /// </summary>
        private static (int, int) Size(string text)
        {
            var parts = text.ToLowerInvariant().Split('x');
            if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
                && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) && w >= 100 && h >= 100)
                return (w, h);
            throw new ArgumentException($"--size takes WxH in pixels, not {text}");
        }

        /// <summary>
        /// Splits at the last colon so that an IPv6 host keeps its own: "[::1]:8080" gives host
        /// "::1" and port 8080. A missing colon, or one in first place as in ":80", fails, as does
        /// a port outside 1 to 65535. The out values mean something only when this returns true.
        /// </summary>
        private static bool TryEndpoint(string text, out string host, out int port)
        {
            host = "";
            port = 0;
            var colon = text.LastIndexOf(':');
            if (colon <= 0) return false;
            host = text[..colon].Trim('[', ']');
            return int.TryParse(text[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out port) && port is > 0 and < 65536;
        }
    }
}
