namespace Qorv.Learn.Server.Data;

/// <summary>
/// A count of failed password checks (sign-ins, old passwords), kept in the database so that it survives a restart
/// and every server sharing the database sees the same count. <see cref="key"/> names what is counted (a student or
/// typed name at one address, an address, a student's password changes); times are UTC ticks.
/// </summary>
public sealed class SignInFailure
{
    public string key { get; set; } = "";
    /// <summary>Failures since <see cref="windowStart"/>.</summary>
    public int count { get; set; }
    public long windowStart { get; set; }
    /// <summary>Refused until then (0: not locked).</summary>
    public long lockedUntil { get; set; }
    /// <summary>Lockouts so far: each lasts twice as long as the one before.</summary>
    public int lockouts { get; set; }
}
