/*
 * Checks, one field per row, how OptionField.IsPictureAddress tells a picture address from plain
 * option text.
 */
namespace Qorv.Learn.Grading.Tests;

public class OptionFieldTests
{
    /// <summary>
    /// Outer spaces, upper case and a query or fragment after the extension are accepted; an inner
    /// space or a bare extension is not.
    /// </summary>
    [Theory]
    [InlineData("questions/sign-1.png", true)]
    [InlineData("uploads/2026/标志.JPG?v=2", true)]
    [InlineData(" a.webp ", true)]
    [InlineData("https://cdn.example.org/x.jpeg#top", true)]
    [InlineData("水基灭火器", false)]
    [InlineData("1/2", false)]
    [InlineData("图 a.png", false)]
    [InlineData("notes.pdf", false)]
    [InlineData(".png", false)]
    [InlineData("a.png/readme", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void A_field_is_a_picture_address_only_as_one_word_ending_in_a_picture_extension(string? field, bool picture) =>
        Assert.Equal(picture, OptionField.IsPictureAddress(field));
}
