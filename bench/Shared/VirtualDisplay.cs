using System.Diagnostics;

namespace Qorv.Bench.Shared;

/// <summary>An Xvfb server on a free display number, stopped on dispose.</summary>
internal sealed class VirtualDisplay : IDisposable
{
    private readonly Process _xvfb;

    public string Name { get; }

    /// <summary>CPU time the X server has used so far (its drawing of what clients show counts there).</summary>
    public TimeSpan ServerCpuTime
    {
        get
        {
            _xvfb.Refresh();
            return _xvfb.TotalProcessorTime;
        }
    }

    private VirtualDisplay(Process xvfb, string name) { _xvfb = xvfb; Name = name; }

    /// <summary>Starts Xvfb with one screen of <paramref name="screen"/> (WxHxDepth).</summary>
    public static VirtualDisplay Start(string screen = "1280x1024x24")
    {
        for (var n = 90; n < 140; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var psi = new ProcessStartInfo("Xvfb") { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", screen, "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi)!;
            for (var i = 0; i < 50 && !p.HasExited; i++)
            {
                if (File.Exists($"/tmp/.X11-unix/X{n}")) return new VirtualDisplay(p, $":{n}");
                Thread.Sleep(100);
            }
            if (!p.HasExited) { p.Kill(); p.WaitForExit(); }
        }
        throw new InvalidOperationException("could not start Xvfb (apt-get install xvfb)");
    }

    public void Dispose()
    {
        if (!_xvfb.HasExited) { _xvfb.Kill(); _xvfb.WaitForExit(); }
        _xvfb.Dispose();
    }
}
