using System.Collections.Concurrent;
using System.Reflection;
using System.Text;
using SkiaSharp;

namespace Qorv.Engine.Text;

/// <summary>
/// The typefaces text is drawn with: the CJK font shipped in the engine's fonts folder (regular and
/// bold), falling back per character to whatever system font has a glyph (rare scripts), and for
/// emoji to the system's colour emoji font.
/// </summary>
public sealed class FontLibrary
{
    public const string RegularFileName = "NotoSansSC-Regular.otf";
    public const string BoldFileName = "NotoSansSC-Bold.otf";

    static readonly Lazy<FontLibrary> s_default = new(() => Load(null), LazyThreadSafetyMode.ExecutionAndPublication);

    readonly ConcurrentDictionary<(int codepoint, bool bold), SKTypeface> _fallback = new();
    readonly ConcurrentDictionary<(SKTypeface face, float size, bool embolden, bool italic), SKFont> _fonts = new();
    readonly ConcurrentDictionary<(SKFont font, ushort glyph), float> _advances = new();
    readonly SKFontManager _manager = SKFontManager.Default;
    static readonly string[] s_languages = ["zh-Hans", "zh-CN", "zh"];

    FontLibrary(SKTypeface regular, SKTypeface bold, bool boldIsSynthetic, string? directory)
    {
        Regular = regular;
        Bold = bold;
        BoldIsSynthetic = boldIsSynthetic;
        Directory = directory;
    }

    /// <summary>The library over the shipped fonts, found next to the application or the engine assembly.</summary>
    public static FontLibrary Default => s_default.Value;

    public SKTypeface Regular { get; }
    public SKTypeface Bold { get; }

    /// <summary>True when no bold file was found and bold text is drawn emboldened.</summary>
    public bool BoldIsSynthetic { get; }

    /// <summary>The folder the shipped fonts were loaded from, or null when only system fonts are used.</summary>
    public string? Directory { get; }

    /// <summary>Loads the fonts from <paramref name="directory"/>, or searches the usual places when it is null.</summary>
    public static FontLibrary Load(string? directory)
    {
        directory ??= FindFontsDirectory();
        SKTypeface? regular = null, bold = null;
        if (directory != null)
        {
            var r = Path.Combine(directory, RegularFileName);
            var b = Path.Combine(directory, BoldFileName);
            if (File.Exists(r)) regular = SKTypeface.FromFile(r);
            if (File.Exists(b)) bold = SKTypeface.FromFile(b);
        }
        regular ??= SKFontManager.Default.MatchCharacter(null, SKFontStyle.Normal, s_languages, '中')
                    ?? SKTypeface.Default;
        var synthetic = bold == null;
        bold ??= regular;
        return new FontLibrary(regular, bold, synthetic, directory);
    }

    /// <summary>
    /// Looks for the fonts folder: beside the application, beside the engine assembly, then up the
    /// folder tree for a source checkout (src/Qorv.Engine/fonts).
    /// </summary>
    public static string? FindFontsDirectory()
    {
        var candidates = new List<string> { Path.Combine(AppContext.BaseDirectory, "fonts") };
        var asm = typeof(FontLibrary).Assembly.Location;
        if (!string.IsNullOrEmpty(asm)) candidates.Add(Path.Combine(Path.GetDirectoryName(asm)!, "fonts"));
        foreach (var c in candidates)
            if (File.Exists(Path.Combine(c, RegularFileName))) return c;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var c = Path.Combine(dir.FullName, "src", "Qorv.Engine", "fonts");
            if (File.Exists(Path.Combine(c, RegularFileName))) return c;
        }
        return null;
    }

    public SKTypeface Primary(bool bold) => bold ? Bold : Regular;

    /// <summary>The typeface that draws <paramref name="codepoint"/>: the shipped font when it has the glyph, else a system match.</summary>
    public SKTypeface Resolve(int codepoint, bool bold)
    {
        var primary = Primary(bold);
        if (codepoint < 0x20 || HasGlyph(primary, codepoint, bold ? _boldCoverage : _regularCoverage)) return primary;
        return _fallback.GetOrAdd((codepoint, bold), static (key, self) =>
        {
            var style = key.bold ? SKFontStyle.Bold : SKFontStyle.Normal;
            var match = self._manager.MatchCharacter(null, style, s_languages, key.codepoint);
            return match ?? self.Primary(key.bold);
        }, this);
    }

    /// <summary>The family of the colour emoji font the system is expected to have (Debian's fonts-noto-color-emoji).</summary>
    public const string EmojiFamily = "Noto Color Emoji";

    SKTypeface? _emoji;
    bool _emojiLooked;

    /// <summary>The system's colour emoji typeface, or null when it is not installed.</summary>
    public SKTypeface? Emoji
    {
        get
        {
            if (_emojiLooked) return _emoji;
            // A family the system lacks is answered with a substitute: only the real one counts.
            var face = _manager.MatchFamily(EmojiFamily);
            _emoji = face != null && face.FamilyName == EmojiFamily ? face : null;
            _emojiLooked = true;
            return _emoji;
        }
    }

    /// <summary>
    /// The typeface for one character as the text shows it (a grapheme cluster): an emoji — a
    /// pictograph, a flag, a keycap, a sequence joined or marked for emoji presentation — is drawn
    /// with the colour emoji font when the system has it and it holds the glyph; anything else as
    /// <see cref="Resolve"/> finds it.
    /// </summary>
    public SKTypeface ResolveCluster(ReadOnlySpan<char> cluster, bool bold)
    {
        if (cluster.IsEmpty) return Primary(bold);
        var first = Rune.DecodeFromUtf16(cluster, out var rune, out _) == System.Buffers.OperationStatus.Done ? rune.Value : cluster[0];
        if (IsEmoji(cluster, first) && Emoji is { } emoji && GetFont(emoji, 16, false, false).ContainsGlyph(first)) return emoji;
        return Resolve(first, bold);
    }

    static bool IsEmoji(ReadOnlySpan<char> cluster, int first)
    {
        if (first is >= 0x1F000 and <= 0x1FAFF) return true; // pictographs, flags' regional indicators, symbols
        // U+FE0F asks for emoji presentation, U+20E3 makes a keycap, U+200D joins a sequence.
        return cluster.IndexOfAny('\uFE0F', '\u20E3', '\u200D') >= 0;
    }

    // Whether the shipped faces have a glyph, per character of the basic plane: 0 not asked yet, 1 yes,
    // 2 no. Asking the font costs a native call per character, which was half of laying out a paragraph.
    // Threads may race to fill an entry; they write the same answer.
    readonly byte[] _regularCoverage = new byte[0x10000];
    readonly byte[] _boldCoverage = new byte[0x10000];

    bool HasGlyph(SKTypeface face, int codepoint, byte[] coverage)
    {
        if (codepoint >= coverage.Length) return GetFont(face, 16, false, false).ContainsGlyph(codepoint);
        var known = coverage[codepoint];
        if (known == 0)
        {
            known = GetFont(face, 16, false, false).ContainsGlyph(codepoint) ? (byte)1 : (byte)2;
            coverage[codepoint] = known;
        }
        return known == 1;
    }

    readonly ConcurrentDictionary<SKTypeface, Shaper?> _shapers = new();

    /// <summary>A HarfBuzz font over a typeface's data (kerning, ligatures, marks); null when the data cannot be read.</summary>
    internal sealed class Shaper(HarfBuzzSharp.Blob blob, HarfBuzzSharp.Face face, HarfBuzzSharp.Font font, int unitsPerEm)
    {
        // The blob and face stay referenced for the life of the font: the native font reads the
        // blob's memory, which the managed wrapper frees when it is disposed or finalized.
        public HarfBuzzSharp.Blob Blob { get; } = blob;
        public HarfBuzzSharp.Face Face { get; } = face;
        public HarfBuzzSharp.Font Font { get; } = font;
        public int UnitsPerEm { get; } = unitsPerEm;
    }

    /// <summary>Whether text is shaped with HarfBuzz (on by default; off falls back to one glyph per character).</summary>
    public bool UseShaping { get; set; } = true;

    internal Shaper? GetShaper(SKTypeface face)
    {
        if (!UseShaping) return null;
        return _shapers.GetOrAdd(face, static f =>
        {
            try
            {
                using var stream = f.OpenStream(out var index);
                if (stream == null || stream.Length <= 0) return null;
                var bytes = new byte[stream.Length];
                if (stream.Read(bytes, bytes.Length) != bytes.Length) return null;
                // The font data lives in native memory for the rest of the process (one copy per
                // typeface), so nothing the native font reads can be moved or collected.
                var memory = System.Runtime.InteropServices.Marshal.AllocHGlobal(bytes.Length);
                System.Runtime.InteropServices.Marshal.Copy(bytes, 0, memory, bytes.Length);
                var blob = new HarfBuzzSharp.Blob(memory, bytes.Length, HarfBuzzSharp.MemoryMode.ReadOnly);
                blob.MakeImmutable();
                var hbFace = new HarfBuzzSharp.Face(blob, index);
                hbFace.MakeImmutable();
                var upem = hbFace.UnitsPerEm;
                if (upem <= 0) return null;
                var font = new HarfBuzzSharp.Font(hbFace);
                font.SetScale(upem, upem);
                return new Shaper(blob, hbFace, font, upem);
            }
            catch (Exception e) when (e is DllNotFoundException or TypeInitializationException or InvalidOperationException or IOException)
            {
                // Without the native shaper text still lays out, one glyph per character.
                return null;
            }
        });
    }

    /// <summary>The advance of one glyph in a font from <see cref="GetFont"/>, cached.</summary>
    public float Advance(SKFont font, ushort glyph)
    {
        if (_advances.TryGetValue((font, glyph), out var w)) return w;
        Span<ushort> g = [glyph];
        Span<float> widths = stackalloc float[1];
        font.GetGlyphWidths(g, widths, Span<SKRect>.Empty, null);
        _advances[(font, glyph)] = widths[0];
        return widths[0];
    }

    /// <summary>A cached font object for a typeface and size; callers must not dispose it.</summary>
    public SKFont GetFont(SKTypeface face, float size, bool bold, bool italic)
    {
        var embolden = bold && (BoldIsSynthetic || !ReferenceEquals(face, Bold)) && !face.IsBold;
        size = MathF.Round(size * 4) / 4; // keeps the cache small for animated sizes
        return _fonts.GetOrAdd((face, size, embolden, italic), static k =>
            new SKFont(k.face, k.size)
            {
                Subpixel = true,
                Edging = SKFontEdging.Antialias,
                Hinting = SKFontHinting.Slight,
                LinearMetrics = true,
                Embolden = k.embolden,
                SkewX = k.italic ? -0.2f : 0f,
            });
    }
}
