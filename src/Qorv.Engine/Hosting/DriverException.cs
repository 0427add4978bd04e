namespace Qorv.Engine.Hosting;

/// <summary>A test driver step could not be done (no node at a path, a node that cannot be clicked, a wait that timed out).</summary>
public sealed class DriverException : Exception
{
    public DriverException(string message) : base(message) { }
}
