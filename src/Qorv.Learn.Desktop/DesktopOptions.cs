using System.Globalization;
using System.Net;

namespace Qorv.Learn.Desktop;

/// <summary>A backend address given as "host:port" ("[::1]:port" for an IPv6 literal).</summary>
public readonly record struct ServerEndpoint(string Host, int Port)
{
    /// <summary>The address the embedded server answers on when nothing else is configured.</summary>
    public static readonly ServerEndpoint LocalDefault = new("127.0.0.1", 20300);

    /// <summary>True for the local default address, whichever spelling of the loopback host is used.</summary>
    public bool IsLocalDefault =>
        Port == LocalDefault.Port &&
        (Host == "127.0.0.1" || string.Equals(Host, "localhost", StringComparison.OrdinalIgnoreCase));

    public override string ToString() => BackendAddress.HostAndPort(Host, Port);

    /// <summary>Reads "host:port"; the host is a name or an address, the port 1–65535.</summary>
    public static bool TryParse(string? text, out ServerEndpoint endpoint, out string error)
    {
        endpoint = default;
        error = "";
        if (string.IsNullOrWhiteSpace(text)) { error = "empty server address"; return false; }
        text = text.Trim();
        string host, portText;
        if (text.StartsWith('['))
        {
            var close = text.IndexOf(']');
            if (close < 0 || close + 1 >= text.Length || text[close + 1] != ':')
            {
                error = $"'{text}' is not [address]:port";
                return false;
            }
            host = text[1..close];
            portText = text[(close + 2)..];
            if (!IPAddress.TryParse(host, out _)) { error = $"'{host}' is not an IP address"; return false; }
        }
        else
        {
            var colon = text.LastIndexOf(':');
            if (colon <= 0 || text.IndexOf(':') != colon)
            {
                error = $"'{text}' is not host:port";
                return false;
            }
            host = text[..colon];
            portText = text[(colon + 1)..];
            if (Uri.CheckHostName(host) == UriHostNameType.Unknown) { error = $"'{host}' is not a host name"; return false; }
        }
        if (!int.TryParse(portText, NumberStyles.None, CultureInfo.InvariantCulture, out var port) || port < 1 || port > 65535)
        {
            error = $"'{portText}' is not a port (1-65535)";
            return false;
        }
        endpoint = new ServerEndpoint(host, port);
        return true;
    }
}

/// <summary>What the desktop app was asked to do on its command line.</summary>
public sealed class DesktopOptions
{
    /// <summary>Show the widget gallery instead of the client.</summary>
    public bool Gallery { get; private set; }

    /// <summary>Data folder from "--data-dir"; null leaves the choice to QORV_DATA_DIR and the default.</summary>
    public string? DataDirectory { get; private set; }

    /// <summary>Backend from "--server"; null keeps the address stored in the application state.</summary>
    public ServerEndpoint? Server { get; private set; }

    /// <summary>Where to save a PNG of the window's last drawn frame before exiting.</summary>
    public string? ScreenshotPath { get; private set; }

    /// <summary>
    /// Exit this many frames after the client (or the gallery) started, which is after the
    /// embedded server answers (0: run until the window closes).
    /// </summary>
    public int ExitAfterFrames { get; private set; }

    /// <summary>Exit as soon as the window's first frame has been shown (for cold-start timing).</summary>
    public bool ExitAfterFirstFrame { get; private set; }

    /// <summary>Initial logical window size; portrait 450×800 unless "--size" says otherwise.</summary>
    public int Width { get; private set; } = 450;
    public int Height { get; private set; } = 800;

    /// <summary>Start with the window turned to landscape (sides swapped).</summary>
    public bool Landscape { get; private set; }

    public bool ShowHelp { get; private set; }

    /// <summary>Save the app's icon (256 × 256 PNG) to this path and exit without opening a window (for packaging).</summary>
    public string? SaveIconPath { get; private set; }

    public const string Usage =
        """
        Usage: Qorv.Learn.Desktop [options]
          --gallery                 show the widget gallery
          --data-dir DIR            data folder (default: $QORV_DATA_DIR, else ~/.config/QorvLearn)
          --server HOST:PORT        backend address; never starts the embedded server
          --size WxH                initial window size in logical pixels (default 450x800)
          --landscape               start with the window turned to landscape
          --screenshot PATH         save the last drawn frame as PNG (with --exit-after-frames)
          --exit-after-frames N     exit N frames after the client (or gallery) started
          --exit-after-first-frame  exit once the window's first frame is shown
          --save-icon PATH          save the app's icon as a 256x256 PNG and exit
          -h, --help                show this text
        """;

    /// <summary>Parses the command line; a bad or unknown option is a <see cref="FormatException"/>.</summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inlineValue = null;
            var eq = arg.IndexOf('=');
            if (arg.StartsWith("--") && eq > 0)
            {
                inlineValue = arg[(eq + 1)..];
                arg = arg[..eq];
            }

            string Value()
            {
                if (inlineValue != null) return inlineValue;
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--"))
                    throw new FormatException($"{arg} needs a value");
                return args[++i];
            }

            switch (arg)
            {
                case "--gallery": o.Gallery = true; break;
                case "--landscape": o.Landscape = true; break;
                case "--exit-after-first-frame": o.ExitAfterFirstFrame = true; break;
                case "-h" or "--help": o.ShowHelp = true; break;
                case "--data-dir":
                    var dir = Value();
                    if (string.IsNullOrWhiteSpace(dir)) throw new FormatException("--data-dir needs a folder");
                    o.DataDirectory = dir;
                    break;
                case "--server":
                    if (!ServerEndpoint.TryParse(Value(), out var ep, out var error))
                        throw new FormatException($"--server: {error}");
                    o.Server = ep;
                    break;
                case "--screenshot":
                    o.ScreenshotPath = Value();
                    break;
                case "--save-icon":
                    o.SaveIconPath = Value();
                    break;
                case "--exit-after-frames":
                    o.ExitAfterFrames = PositiveInt(arg, Value());
                    break;
                case "--size":
                    var size = Value().Split('x', 'X');
                    if (size.Length != 2) throw new FormatException($"--size: '{string.Join('x', size)}' is not WxH");
                    o.Width = PositiveInt(arg, size[0]);
                    o.Height = PositiveInt(arg, size[1]);
                    break;
                default:
                    throw new FormatException($"unknown option '{args[i]}'");
            }
        }
        if (o.ScreenshotPath != null && o.ExitAfterFrames == 0)
            o.ExitAfterFrames = DefaultScreenshotFrames;
        return o;
    }

    /// <summary>Frames run before a screenshot when no count is given: enough for start-up work to settle.</summary>
    public const int DefaultScreenshotFrames = 30;

    private static int PositiveInt(string option, string text)
    {
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n <= 0)
            throw new FormatException($"{option}: '{text}' is not a positive whole number");
        return n;
    }
}
