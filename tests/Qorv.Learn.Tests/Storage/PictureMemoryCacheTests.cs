using com.qorv.game;
using SkiaSharp;

namespace Qorv.Learn.Tests.Storage;

public sealed class PictureMemoryCacheTests : IDisposable
{
    // 10 × 10 pictures: 400 bytes each; the budget holds two.
    private readonly List<SKImage> _pictures = new();
    private readonly HashSet<SKImage?> _shown = new();
    private readonly List<string> _evicted = new();
    private readonly PictureMemoryCache<SKImage?> _cache = new(ImageUtility.PictureBytes) { BudgetBytes = 1000 };

    public PictureMemoryCacheTests()
    {
        _cache.IsShown = () => _shown;
        _cache.Evicted += (key, _) => _evicted.Add(key);
    }

    public void Dispose()
    {
        foreach (var p in _pictures) p.Dispose();
    }

    private SKImage Picture()
    {
        using var bitmap = new SKBitmap(10, 10);
        var picture = SKImage.FromBitmap(bitmap);
        _pictures.Add(picture);
        return picture;
    }

    [Fact]
    public void Over_its_budget_the_cache_lets_the_least_recently_used_picture_go_but_never_one_on_screen()
    {
        _cache["a"] = Picture();
        _cache["b"] = Picture();
        Assert.True(_cache.TryGetValue("a", out _)); // a used after b
        _cache["c"] = Picture();
        Assert.Equal(new[] { "b" }, _evicted);
        Assert.Equal(new[] { "a", "c" }, _cache.Keys);
        Assert.Equal(800, _cache.Bytes);

        // a is the oldest now, but on screen: c goes instead
        _shown.Add(_cache.GetValueOrDefault("a"));
        _cache["d"] = Picture();
        Assert.Equal(new[] { "b", "c" }, _evicted);
        Assert.Equal(new[] { "a", "d" }, _cache.Keys);

        // with all it holds on screen, a new picture is not kept (its caller shows it all the same)
        _shown.Add(_cache.GetValueOrDefault("d"));
        _cache["e"] = Picture();
        Assert.Equal(new[] { "b", "c", "e" }, _evicted);
        Assert.Equal(new[] { "a", "d" }, _cache.Keys);

        // a smaller budget: what is on screen stays, over the budget, until it leaves the screen
        _cache.BudgetBytes = 400;
        Assert.Equal(800, _cache.Bytes);
        _shown.Clear();
        _cache.Trim();
        Assert.Equal(new[] { "b", "c", "e", "a" }, _evicted);
        Assert.Equal(new[] { "d" }, _cache.Keys);
        Assert.Equal(400, _cache.Bytes);
    }

    [Fact]
    public void A_download_under_way_costs_nothing_stays_and_is_replaced_by_its_picture()
    {
        _cache.BudgetBytes = 400;
        Assert.True(_cache.TryAdd("pending", null));
        Assert.False(_cache.TryAdd("pending", Picture()));
        _cache["x"] = Picture();
        _cache["y"] = Picture();
        Assert.Equal(new[] { "x" }, _evicted);
        Assert.True(_cache.ContainsKey("pending"));
        Assert.Null(_cache["pending"]);
        Assert.Equal(400, _cache.Bytes);

        _cache["pending"] = Picture();
        Assert.Equal(new[] { "x", "y" }, _evicted);
        Assert.Equal(400, _cache.Bytes);
        Assert.True(_cache.Remove("pending"));
        Assert.Equal(0, _cache.Bytes);
        Assert.Empty(_cache);
    }
}
