using com.qorv.game;
using Qorv.Framework;

namespace Qorv.Learn.Tests.Startup;

/// <summary>A record handed to a window that takes another kind fails where it is written (tests and Debug), and is only logged for a student.</summary>
[Collection(StartupCollection.Name)]
public sealed class WindowHandOffTests
{
    [Fact]
    public void A_window_given_a_record_it_does_not_take_refuses_it_loudly_when_strict_and_logs_it_otherwise()
    {
        using var host = HeadlessClient.Unstarted().Start();
        var strict = FrameworkOptions.StrictBindings;
        try
        {
            FrameworkOptions.StrictBindings = true;
            var refused = Assert.Throws<InvalidOperationException>(() => WindowHandOff.Give(WinEnum.FullPDF, 42));
            Assert.Contains("FullPDF", refused.Message);
            Assert.Contains("Int32", refused.Message);

            FrameworkOptions.StrictBindings = false;
            WindowHandOff.Give(WinEnum.FullPDF, 42);
            Assert.Contains(host.Log.Entries, e => e.Message.Contains("takes no Int32"));
        }
        finally
        {
            FrameworkOptions.StrictBindings = strict;
        }
    }
}
