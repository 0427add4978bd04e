namespace Qorv.Learn.Server.Services;

/// <summary>What an editor changed: a kind ("course", "lesson", "resource", "banner", "category", "message") and
/// the record's id (0 for "several").</summary>
public sealed record ContentChange(string Kind, int Id);

/// <summary>
/// The one place a change of published content is made known. <see cref="Announce"/> applies it on this server —
/// whoever keeps published content in memory listens to <see cref="Applied"/> (the catalogue snapshot drops itself,
/// and with it every reply cache entry built from it, as an entry carries the snapshot's stamp) — and then raises
/// <see cref="Announced"/>, which a link between the servers of a school forwards; a change heard from another
/// server is applied with <see cref="Apply"/>, which does not announce it again.
/// </summary>
public sealed class ContentChanges
{
    /// <summary>Raised for every change, made here or heard from another server.</summary>
    public event Action<ContentChange>? Applied;

    /// <summary>Raised after a change made on this server was applied here.</summary>
    public event Action<ContentChange>? Announced;

    public void Announce(ContentChange change)
    {
        Apply(change);
        Announced?.Invoke(change);
    }

    /// <summary>Makes this server's students see the change at their next request.</summary>
    public void Apply(ContentChange change) => Applied?.Invoke(change);
}
