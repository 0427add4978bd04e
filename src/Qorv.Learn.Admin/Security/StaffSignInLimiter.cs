using Qorv.Learn.Server;
using Qorv.Learn.Server.Services;

namespace Qorv.Learn.Admin.Security;

/// <summary>Failed staff sign-ins, counted apart from students' with the same limits (per account, per address).</summary>
public sealed class StaffSignInLimiter(ServerSettings settings) : IDisposable
{
    public SignInLimiter Limiter { get; } = new(settings);

    public void Dispose() => Limiter.Dispose();
}
