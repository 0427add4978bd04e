using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace com.qorv.game
{
    /// <summary>Why a server address typed in the server-address window cannot be saved.</summary>
    public enum NetConfigError
    {
        None = 0,
        EmptyHost = 1,
        BadPort = 2,
        Unresolvable = 3,
    }

    /// <summary>
    /// Checks a typed host and port and works out the address to store: the host exactly as typed
    /// (surrounding blanks removed), the address it resolves to, and the port.
    /// </summary>
    public static class NetConfigInput
    {
        /// <summary>The tip shown for each failure.</summary>
        public static string Message(NetConfigError error, string host = "") => error switch
        {
            NetConfigError.EmptyHost => "请输入服务器地址",
            NetConfigError.BadPort => "端口格式不正确，请输入1到65535之间的数字",
            NetConfigError.Unresolvable => "无法解析服务器地址：" + host,
            _ => "",
        };

        /// <summary>The system's name resolution; replaceable for tests of the window.</summary>
        public static Func<string, IPAddress[]> Resolve = Dns.GetHostAddresses;

        /// <summary>
        /// Fills <paramref name="state"/>'s <c>Domain</c>, <c>DomainIP</c> and <c>Port</c> from the typed
        /// texts when they are valid; otherwise leaves it untouched and reports the error (with the
        /// underlying cause in <paramref name="cause"/> for the log).
        /// </summary>
        public static NetConfigError TryApply(ApplicationState state, string? hostText, string? portText, out string? cause)
        {
            cause = null;
            var host = (hostText ?? "").Trim();
            if (host.Length == 0) return NetConfigError.EmptyHost;
            var portTrim = (portText ?? "").Trim();
            if (!int.TryParse(portTrim, NumberStyles.None, CultureInfo.InvariantCulture, out var port) || port < 1 || port > 65535)
            {
                cause = $"port \"{portText}\" is not a number from 1 to 65535";
                return NetConfigError.BadPort;
            }
            IPAddress[] addresses;
            try
            {
                addresses = Resolve(host.Trim('[', ']'));
            }
            catch (Exception e) when (e is SocketException or ArgumentException)
            {
                cause = $"host \"{host}\" does not resolve: {e.Message}";
                return NetConfigError.Unresolvable;
            }
            var address = PickAddress(addresses);
            if (address is null)
            {
                cause = $"host \"{host}\" resolved to no address";
                return NetConfigError.Unresolvable;
            }
            state.Domain = host;
            state.DomainIP = BackendAddress.UrlHost(address);
            state.Port = port;
            return NetConfigError.None;
        }

        /// <summary>
        /// The first IPv4 address, else the first other one: "localhost" often lists ::1 first,
        /// while a server bound to 127.0.0.1 only answers on IPv4.
        /// </summary>
        public static IPAddress? PickAddress(IEnumerable<IPAddress> addresses)
        {
            IPAddress? first = null;
            foreach (var a in addresses)
            {
                if (a.AddressFamily == AddressFamily.InterNetwork) return a;
                first ??= a;
            }
            return first;
        }
    }
}
