using System.Collections.Concurrent;

namespace Qorv.Engine.Assets;

/// <summary>
/// Loads sprites by resource path ("Sprites/icon_home" finds .svg, .png, .jpg or .jpeg in the
/// resource folders) or by file, caching each file once. Failures are exceptions naming the path.
/// </summary>
public sealed class SpriteLoader
{
    public static readonly string[] Extensions = [".svg", ".png", ".jpg", ".jpeg", ".webp"];
    static readonly Lazy<SpriteLoader> s_default = new(() => new SpriteLoader(ResourceLocator.Default));
    readonly ConcurrentDictionary<string, Sprite> _byFile = new(StringComparer.Ordinal);

    public SpriteLoader(ResourceLocator locator)
    {
        Locator = locator;
    }

    public static SpriteLoader Default => s_default.Value;
    public ResourceLocator Locator { get; }

    /// <summary>The sprite at a resource path; throws <see cref="FileNotFoundException"/> when none exists.</summary>
    public Sprite Load(string resourcePath)
    {
        var file = Locator.Require(resourcePath, Extensions);
        return LoadFile(file);
    }

    /// <summary>The sprite at a resource path, or null when there is none.</summary>
    public Sprite? TryLoad(string resourcePath)
    {
        var file = Locator.Find(resourcePath, Extensions);
        return file == null ? null : LoadFile(file);
    }

    /// <summary>A picture file on disk, cached by its full path. Nine-slice borders come from a sibling "name.border" file ("l,t,r,b") when present.</summary>
    public Sprite LoadFile(string path)
    {
        var full = Path.GetFullPath(path);
        return _byFile.GetOrAdd(full, static f =>
        {
            var border = Thickness.Zero;
            var borderFile = Path.ChangeExtension(f, ".border");
            if (File.Exists(borderFile) && Thickness.TryParse(File.ReadAllText(borderFile).Trim(), out var parsed)) border = parsed;
            return Sprite.FromFile(f, border);
        });
    }
}
