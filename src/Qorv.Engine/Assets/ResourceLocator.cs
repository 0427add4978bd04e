namespace Qorv.Engine.Assets;

/// <summary>
/// Finds resources ("Windows/WindowLogin", "Sprites/icon_home") in a list of resource folders. The
/// folder added last is searched first, so an application's own Resources/ can replace the engine's.
/// </summary>
public sealed class ResourceLocator
{
    static readonly Lazy<ResourceLocator> s_default = new(CreateDefault);
    readonly List<string> _roots = new();
    readonly object _lock = new();

    /// <summary>
    /// The locator used when none is given: the engine's own resources (QorvEngine/Resources beside
    /// the program) and then the program's Resources/ folder, which is searched first.
    /// </summary>
    public static ResourceLocator Default => s_default.Value;

    static ResourceLocator CreateDefault()
    {
        var locator = new ResourceLocator();
        var engine = Path.Combine(AppContext.BaseDirectory, EngineResourceFolder);
        if (Directory.Exists(engine)) locator.AddRoot(engine);
        var app = Path.Combine(AppContext.BaseDirectory, "Resources");
        if (Directory.Exists(app)) locator.AddRoot(app);
        return locator;
    }

    /// <summary>Where the engine's own Resources/ folder is copied in a program's output.</summary>
    public const string EngineResourceFolder = "QorvEngine/Resources";

    /// <summary>Raised after a root is added or removed (caches of resolved paths drop their entries).</summary>
    public event Action? RootsChanged;

    /// <summary>The folders, in search order (first searched first).</summary>
    public IReadOnlyList<string> Roots
    {
        get { lock (_lock) return _roots.ToArray(); }
    }

    /// <summary>Adds a folder that is searched before every folder added earlier. Adding one twice moves it to the front.</summary>
    public void AddRoot(string directory)
    {
        var full = Path.GetFullPath(directory);
        lock (_lock)
        {
            _roots.Remove(full);
            _roots.Insert(0, full);
        }
        RootsChanged?.Invoke();
    }

    public bool RemoveRoot(string directory)
    {
        bool removed;
        lock (_lock) removed = _roots.Remove(Path.GetFullPath(directory));
        if (removed) RootsChanged?.Invoke();
        return removed;
    }

    /// <summary>
    /// The file for a resource path with one of the extensions (tried in order; the path may also
    /// carry its own extension), or null. Paths that climb out of a root ("..") are refused.
    /// </summary>
    public string? Find(string resourcePath, params string[] extensions)
    {
        var relative = Normalize(resourcePath);
        if (relative == null) return null;
        foreach (var root in Roots)
        {
            var basePath = Path.Combine(root, relative);
            if (Path.HasExtension(relative) && File.Exists(basePath)) return basePath;
            foreach (var ext in extensions)
            {
                var candidate = basePath + ext;
                if (File.Exists(candidate)) return candidate;
            }
        }
        return null;
    }

    /// <summary>As <see cref="Find"/>, but a missing resource is an error naming the path and the folders searched.</summary>
    public string Require(string resourcePath, params string[] extensions)
    {
        return Find(resourcePath, extensions) ?? throw new FileNotFoundException(
            $"resource \"{resourcePath}\" ({string.Join("|", extensions)}) not found in: {string.Join(", ", Roots)}");
    }

    /// <summary>Every resource under a folder of every root, as resource paths without extension (first root wins).</summary>
    public IEnumerable<string> List(string folder, string extension)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var relative = Normalize(folder) ?? "";
        foreach (var root in Roots)
        {
            var dir = Path.Combine(root, relative);
            if (!Directory.Exists(dir)) continue;
            foreach (var file in Directory.EnumerateFiles(dir, "*" + extension, SearchOption.AllDirectories))
            {
                var rel = Path.GetRelativePath(root, file).Replace('\\', '/');
                rel = rel[..^extension.Length];
                if (seen.Add(rel)) yield return rel;
            }
        }
    }

    static string? Normalize(string resourcePath)
    {
        var p = resourcePath.Replace('\\', '/').Trim().TrimStart('/');
        if (p.Length == 0) return null;
        foreach (var part in p.Split('/'))
            if (part == ".." || part.Contains(':')) return null;
        return p.Replace('/', Path.DirectorySeparatorChar);
    }
}
