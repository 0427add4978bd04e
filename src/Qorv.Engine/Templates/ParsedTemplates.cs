using System.Xml.Linq;

namespace Qorv.Engine.Templates;

/// <summary>
/// The parsed template files a loader keeps, the most recently used ones up to a count: the
/// pieces built again and again (list rows, question options) are parsed once, while a window's
/// page, built once per visit, does not keep its whole tree in memory for the rest of the run
/// (parsing one again takes well under a millisecond). Safe from any thread.
/// </summary>
internal sealed class ParsedTemplates
{
    /// <summary>Files kept; more than one screen's own pieces, fewer than all of the client's templates.</summary>
    public const int Capacity = 24;

    readonly object _lock = new();
    readonly Dictionary<string, LinkedListNode<(string File, XDocument Doc)>> _byFile = new(StringComparer.Ordinal);
    readonly LinkedList<(string File, XDocument Doc)> _order = new(); // least recently used first

    public XDocument GetOrAdd(string file, Func<string, XDocument> parse)
    {
        lock (_lock)
        {
            if (_byFile.TryGetValue(file, out var node))
            {
                _order.Remove(node);
                _order.AddLast(node);
                return node.Value.Doc;
            }
        }
        var doc = parse(file);
        lock (_lock)
        {
            if (_byFile.TryGetValue(file, out var raced)) return raced.Value.Doc;
            _byFile[file] = _order.AddLast((file, doc));
            while (_order.Count > Capacity)
            {
                _byFile.Remove(_order.First!.Value.File);
                _order.RemoveFirst();
            }
            return doc;
        }
    }

    public int Count
    {
        get { lock (_lock) return _order.Count; }
    }

    public void Clear()
    {
        lock (_lock)
        {
            _byFile.Clear();
            _order.Clear();
        }
    }
}
