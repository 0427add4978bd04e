namespace Qorv.Learn.Drive;

/// <summary>A step whose expectation did not hold: what was expected and what was found.</summary>
public sealed class DriveFailure : Exception
{
    public DriveFailure(string expected, string found) : base($"expected {expected}, found {found}")
    {
        Expected = expected;
        Found = found;
    }

    public string Expected { get; }
    public string Found { get; }
}
