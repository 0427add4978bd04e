namespace Qorv.Learn.Server.Services;

/// <summary>
/// The versions of each paper (staff changing a paper students have answered make a new version of it). To a student
/// the versions are one paper: having sat any of them starts and finishes it, and a pass pays points once for all.
/// </summary>
public sealed class PaperFamilies
{
    private readonly Dictionary<int, int[]> _members;

    private PaperFamilies(Dictionary<int, int[]> members) => _members = members;

    public static readonly PaperFamilies None = new([]);

    /// <summary>From every paper's (id, previousVersionId) link; papers without versions need not be given.</summary>
    public static PaperFamilies From(IEnumerable<(int id, int previous)> links)
    {
        var previous = links.ToDictionary(l => l.id, l => l.previous);
        int RootOf(int id)
        {
            // A cycle would be a fault in the data: stop after as many steps as there are links.
            for (var steps = 0; previous.TryGetValue(id, out var p) && steps <= previous.Count; steps++) id = p;
            return id;
        }
        var members = new Dictionary<int, int[]>();
        foreach (var family in previous.Keys.Concat(previous.Values).Distinct().GroupBy(RootOf))
        {
            var ids = family.Order().ToArray();
            foreach (var id in ids) members[id] = ids;
        }
        return new PaperFamilies(members);
    }

    /// <summary>The paper's versions, itself included.</summary>
    public IReadOnlyList<int> VersionsOf(int paperId) => _members.TryGetValue(paperId, out var ids) ? ids : [paperId];
}
