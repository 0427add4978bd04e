/*
 * Checks the file helpers: size texts, folder totals and the sorting of names into types by their
 * extension. The folder test works on real files in a temporary folder that it deletes again,
 * while the others need only a number or a name, with no file behind it.
 */
namespace Qorv.Learn.Tests.Storage;

public class FileUtilityTests
{
    [Theory]
    [InlineData(0L, "0.00 bytes")]
    [InlineData(512L, "512.00 bytes")]
    [InlineData(1023L, "1023.00 bytes")]
    [InlineData(1024L, "1.00 KB")]
    [InlineData(1536L, "1.50 KB")]
    [InlineData(1048576L, "1.00 MB")]
    [InlineData(1073741824L, "1.00 GB")]
    [InlineData(5L * 1073741824L + 536870912L, "5.50 GB")]
    [InlineData(-1L, "0")]
    public void GetFileSize_picks_the_unit_by_powers_of_1024(long size, string expected)
    {
        // The unit changes at 1024 itself, so 1023 is still bytes. The largest case is 5 GB plus
        // 536870912 bytes, which is half a GB, hence 5.50. A negative size gives a bare 0 without
        // a unit.
        Assert.Equal(expected, DirectoryUtil.GetFileSize(size));
    }

    [Fact]
    public void DirSize_adds_every_file_in_every_sub_folder()
    {
        var root = Directory.CreateTempSubdirectory("qorv-dirsize-").FullName;
        try
        {
            File.WriteAllBytes(Path.Combine(root, "a.bin"), new byte[1000]);
            Directory.CreateDirectory(Path.Combine(root, "x", "y"));
            File.WriteAllBytes(Path.Combine(root, "x", "y", "b.bin"), new byte[536]);
            // The 1000 bytes at the top and the 536 two levels down make 1536, which is 1.5 times
            // 1024.
            Assert.Equal(1536, DirectoryUtil.DirSize(root));
            Assert.Equal("1.50 KB", DirectoryUtil.DirectorySize(root));
            // A folder that does not exist counts as empty instead of throwing.
            Assert.Equal(0, DirectoryUtil.DirSize(Path.Combine(root, "missing")));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    [Theory]
    [InlineData("cover.png", FileType.Image)]
    [InlineData("photo.JPG", FileType.Image)]
    [InlineData("lesson.MP4", FileType.Video)]
    [InlineData("Drawing.SVG", FileType.SVG)]
    [InlineData("clip.asf", FileType.Video)]
    [InlineData("song.mp3", FileType.Music)]
    [InlineData("notes.pdf", FileType.Doc)]
    [InlineData("diagram.svg", FileType.SVG)]
    [InlineData("folder/archive.tar.gz", FileType.Other)]
    [InlineData("no-extension", FileType.Other)]
    public void GetFileType_matches_the_first_list_in_any_case(string name, FileType expected)
    {
        Assert.Equal(expected, FileUtility.GetFileType(name));
    }

    [Theory]
    [InlineData("a/b/lesson.mp4", true)]
    [InlineData("lesson.AVI", true)]
    [InlineData("lesson.avi", true)]
    [InlineData("lesson.MP4", true)]
    [InlineData("lesson.mkv", true)]
    [InlineData("notes.pdf", false)]
    [InlineData("no-extension", false)]
    public void IsVideo_takes_every_video_type_in_any_case(string path, bool expected)
    {
        // Case does not matter here, unlike in WindowCourse.IsVideo, which tells .mp4 from .MP4.
        Assert.Equal(expected, FileUtils.IsVideo(path));
    }
}
