using Qorv.Learn.Server.Data;

namespace Qorv.Learn.Server.Services;

/// <summary>The student API's sessions, as the console needs them: a disabled student or a reset password ends
/// every session at once (the server holds the tokens and their cache; the console only asks).</summary>
public interface IStudentSessions
{
    /// <summary>Ends every session of the student; the next request with any of its tokens is refused.</summary>
    Task<int> EndAllAsync(LearnDbContext db, int studentId, CancellationToken ct);
}
