using System.Globalization;
using System.Net;

/// <summary>
/// The backend's address, written one way everywhere: "http://host:port", an IPv6 host in
/// brackets (once, whether or not it came with them).
/// </summary>
public static class BackendAddress
{
    /// <summary>The host as it stands in an address: an IPv6 address in brackets.</summary>
    public static string UrlHost(string host) =>
        host.Contains(':') && !host.StartsWith('[') ? "[" + host + "]" : host;

    /// <summary>The address as it stands in an address: an IPv6 address in brackets.</summary>
    public static string UrlHost(IPAddress address) => UrlHost(address.ToString());

    /// <summary>"host:port" with the host as it stands in an address.</summary>
    public static string HostAndPort(string host, int port) => UrlHost(host) + ":" + port.ToString(CultureInfo.InvariantCulture);

    /// <summary>The backend's base address, "http://host:port".</summary>
    public static string Format(string host, int port) => "http://" + HostAndPort(host, port);
}
