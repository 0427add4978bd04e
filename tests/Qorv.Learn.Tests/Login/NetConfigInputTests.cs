/*
 * Checks the server address form: the typed host and port either become a complete connection
 * setting or change nothing. TryApply validates both texts, resolves the host and writes to the
 * ApplicationState, from which BaseUrl is then built. PickAddress, tested on its own, chooses
 * among the addresses that a host resolves to.
 */
using System.Net;
using com.qorv.game;

namespace Qorv.Learn.Tests.Login;

public class NetConfigInputTests
{
    [Theory]
    [InlineData("192.168.1.20", "8080", "192.168.1.20", "192.168.1.20", 8080)]
    [InlineData(" 10.0.0.7 ", " 20300 ", "10.0.0.7", "10.0.0.7", 20300)]
    [InlineData("localhost", "1", "localhost", "127.0.0.1", 1)]
    [InlineData("::1", "65535", "::1", "[::1]", 65535)]
    public void Valid_input_stores_the_typed_host_its_address_and_the_port(string host, string port, string domain, string ip, int p)
    {
        // The licence flag is set beforehand to show that applying an address leaves it alone.
        var state = new ApplicationState { isAgreeLicenses = true };
        Assert.Equal(NetConfigError.None, NetConfigInput.TryApply(state, host, port, out _));
        Assert.Equal((domain, ip, p, true), (state.Domain, state.DomainIP, state.Port, state.isAgreeLicenses));
        Assert.Equal($"http://{ip}:{p}", state.BaseUrl);
    }

    /// <summary>
    /// 0 and 65536 lie just outside the port range, and 99999999999 does not fit an int, so it must
    /// be reported rather than overflow. The .invalid domain is reserved and does not resolve.
    /// </summary>
    [Theory]
    [InlineData("", "20300", NetConfigError.EmptyHost)]
    [InlineData("   ", "20300", NetConfigError.EmptyHost)]
    [InlineData(null, "20300", NetConfigError.EmptyHost)]
    [InlineData("127.0.0.1", "abc", NetConfigError.BadPort)]
    [InlineData("127.0.0.1", "", NetConfigError.BadPort)]
    [InlineData("127.0.0.1", "-1", NetConfigError.BadPort)]
    [InlineData("127.0.0.1", "0", NetConfigError.BadPort)]
    [InlineData("127.0.0.1", "65536", NetConfigError.BadPort)]
    [InlineData("127.0.0.1", "99999999999", NetConfigError.BadPort)]
    [InlineData("no-such-host.invalid", "20300", NetConfigError.Unresolvable)]
    public void Bad_input_changes_nothing_and_says_what_is_wrong(string? host, string port, NetConfigError expected)
    {
        // Starts from recognisable old values, so a partial write, such as a new host beside the
        // old port, would show up.
        var state = new ApplicationState { Domain = "old", DomainIP = "10.1.1.1", Port = 1234, isAgreeLicenses = true };
        Assert.Equal(expected, NetConfigInput.TryApply(state, host, port, out _));
        Assert.Equal(("old", "10.1.1.1", 1234), (state.Domain, state.DomainIP, state.Port));
        Assert.NotEmpty(NetConfigInput.Message(expected));
    }

    [Fact]
    public void Ipv4_is_preferred_over_an_earlier_ipv6_address()
    {
        // The IPv6 address comes first in the list, so taking the first entry would fail here;
        // IPv6 is used only when no IPv4 address exists, and an empty list gives null.
        Assert.Equal(IPAddress.Loopback, NetConfigInput.PickAddress(new[] { IPAddress.IPv6Loopback, IPAddress.Loopback }));
        Assert.Equal(IPAddress.IPv6Loopback, NetConfigInput.PickAddress(new[] { IPAddress.IPv6Loopback }));
        Assert.Null(NetConfigInput.PickAddress(Array.Empty<IPAddress>()));
    }
}
