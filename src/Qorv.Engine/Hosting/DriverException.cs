namespace Qorv.Engine.Hosting;

/// <summary>A test driver step could not be done (no node at a path, a node that cannot be clicked, a wait that timed out, an app error a test asked to fail on).</summary>
public sealed class DriverException : Exception
{
    public DriverException(string message) : base(message) { }

    public DriverException(string message, Exception inner) : base(message, inner) { }
}
