using SQLite;

namespace com.qorv.game
{
    /// <summary>What the login window reads back from the remembered-credentials table.</summary>
    public sealed record RememberedLogin(string username, bool isRemeber, string? password);
}
