/*
 * Covers a cache that keeps pictures as files in one flat folder: how keys become paths, which
 * pictures go when space runs out, and what happens to leftover temporary files. xUnit makes a new
 * instance of the class for each test case, so each case has its own folder, which Dispose
 * deletes. The tests set last-write times by hand to fix the order of age without waiting.
 */
using com.qorv.game;

namespace Qorv.Learn.Tests.Storage;

public sealed class PictureDiskCacheTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("qorv-pictures-").FullName;

    public void Dispose()
    {
        // A file that is still held must not turn a passed test into a failed one, so an
        // IOException in the clean-up is dropped.
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData("../../etc/passwd")]
    [InlineData("..\\..\\boot.ini")]
    [InlineData("/absolute/cover.jpg")]
    [InlineData("covers/%2e%2e%2f%2e%2e%2fescape.jpg")]
    [InlineData("http://evil.example/../../x.png?a=/../../b")]
    [InlineData("")]
    public void A_key_from_the_server_names_a_file_directly_inside_the_folder(string key)
    {
        var cache = new PictureDiskCache(_folder);
        var path = cache.PathOf(key);
        // The parent must equal the folder exactly, so neither a separator nor a parent step taken
        // from the key may survive in the path.
        Assert.Equal(cache.Folder, Path.GetDirectoryName(path));
        cache.Write(key, new byte[] { 1, 2, 3 });
        Assert.Equal(new byte[] { 1, 2, 3 }, cache.Read(key));
        // A single entry shows that the write left no sub-folder and no temporary file behind.
        Assert.Single(Directory.GetFileSystemEntries(_folder));
    }

    [Fact]
    public void Past_the_limit_the_pictures_used_longest_ago_go_first()
    {
        var cache = new PictureDiskCache(_folder, limitBytes: 1L << 20);
        // A quarter of the limit plus one byte, 262145 in all: three of them fit, while four make
        // 1048580, four bytes over the limit.
        var quarter = new byte[(1 << 20) / 4 + 1];
        var start = DateTime.UtcNow.AddHours(-1);
        for (int i = 0; i < 3; i++)
        {
            cache.Write("p" + i, quarter);
            // The times lie a minute apart and about an hour back, so p0 starts as the oldest
            // whatever the clock's resolution.
            File.SetLastWriteTimeUtc(cache.PathOf("p" + i), start.AddMinutes(i));
        }
        Assert.NotNull(cache.Read("p0")); // p0 used now: p1 is the oldest

        cache.Write("p3", quarter); // four quarters and a bit: one must go
        Assert.False(File.Exists(cache.PathOf("p1")));
        Assert.All(new[] { "p0", "p2", "p3" }, k => Assert.True(File.Exists(cache.PathOf(k)), k));
        Assert.True(cache.SizeBytes() <= cache.LimitBytes);
        Assert.Null(cache.Read("p1"));
        // The hit is the read of p0 and the miss the last read of p1; asking for a path or
        // checking the file does not count.
        Assert.Equal((1L, 1L), (cache.Hits, cache.Misses));
    }

    [Fact]
    public void A_write_replaces_whole_and_a_temporary_file_left_by_a_crash_is_removed_once_old()
    {
        var cache = new PictureDiskCache(_folder);
        var fresh = Path.Combine(_folder, "abc.jpg.0123.part");
        var abandoned = Path.Combine(_folder, "def.jpg.4567.part");
        File.WriteAllBytes(fresh, new byte[10]);
        File.WriteAllBytes(abandoned, new byte[10]);
        File.SetLastWriteTimeUtc(abandoned, DateTime.UtcNow.AddHours(-1));

        // The cache was made before the leftovers, so it is a call from here on, not the
        // constructor, that removes the old one.
        cache.Write("cover.jpg", new byte[] { 1 });
        cache.Write("cover.jpg", new byte[] { 2, 2 });
        Assert.Equal(new byte[] { 2, 2 }, cache.Read("cover.jpg"));
        Assert.True(File.Exists(fresh)); // may be a download in progress
        Assert.False(File.Exists(abandoned));
        Assert.Equal(new[] { cache.PathOf("cover.jpg"), fresh }.Order(), Directory.GetFiles(_folder).Order());
    }
}
