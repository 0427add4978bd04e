namespace Qorv.Learn.Tests.Net;

/// <summary>The backend's address is written one way: an IPv6 host in brackets exactly once.</summary>
public sealed class BackendAddressTests
{
    [Theory]
    [InlineData("127.0.0.1", 20300, "http://127.0.0.1:20300")]
    [InlineData("localhost", 80, "http://localhost:80")]
    [InlineData("::1", 20300, "http://[::1]:20300")]
    [InlineData("[::1]", 20300, "http://[::1]:20300")] // stored already bracketed by the address page
    [InlineData("fd00::5", 8080, "http://[fd00::5]:8080")]
    public void The_base_address_brackets_an_IPv6_host_once(string host, int port, string expected)
    {
        Assert.Equal(expected, BackendAddress.Format(host, port));
        Assert.True(Uri.TryCreate(expected, UriKind.Absolute, out var uri) && uri.Port == port);
    }

    [Fact]
    public void The_state_file_and_the_address_page_agree_on_the_form()
    {
        var state = new ApplicationState { DomainIP = BackendAddress.UrlHost(System.Net.IPAddress.IPv6Loopback), Port = 20301 };
        Assert.Equal("http://[::1]:20301", state.BaseUrl);
    }
}
