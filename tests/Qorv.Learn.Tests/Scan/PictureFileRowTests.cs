using com.qorv.game;

namespace Qorv.Learn.Tests.Scan;

public sealed class PictureFileRowTests
{
    [Theory]
    [InlineData("/home/lin/Pictures/code.png", "/home/lin", "~/Pictures")]
    [InlineData("/home/lin/code.png", "/home/lin/", "~")]
    // a folder whose name only starts like the home folder is not in it
    [InlineData("/home/linda/Pictures/code.png", "/home/lin", "/home/linda/Pictures")]
    [InlineData("/tmp/code.png", "/home/lin", "/tmp")]
    [InlineData("/tmp/code.png", "", "/tmp")]
    public void The_folder_is_shown_from_the_home_folder_when_it_lies_in_it(string path, string home, string expected) =>
        Assert.Equal(expected, PictureFileRow.FolderText(path, home));
}
