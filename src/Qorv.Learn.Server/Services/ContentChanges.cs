namespace Qorv.Learn.Server.Services;

/// <summary>What an editor changed: a kind ("course", "lesson", "resource", "banner", "category", "message") and
/// the record's id (0 for "several").</summary>
public sealed record ContentChange(string Kind, int Id);

/// <summary>
/// The one place a change of published content is made known. <see cref="Announce"/> applies it on this server —
/// the catalogue snapshot is dropped, and with it every reply cache entry built from it (an entry carries the
/// snapshot's stamp) — and then raises <see cref="Announced"/>, which a link between the servers of a school
/// forwards; a change heard from another server is applied with <see cref="Apply"/>, which raises nothing.
/// </summary>
public sealed class ContentChanges(ContentCache content)
{
    /// <summary>Raised after a change made on this server was applied here.</summary>
    public event Action<ContentChange>? Announced;

    public void Announce(ContentChange change)
    {
        Apply(change);
        Announced?.Invoke(change);
    }

    /// <summary>Makes this server's students see the change at their next request.</summary>
    public void Apply(ContentChange change) => content.Invalidate();
}
