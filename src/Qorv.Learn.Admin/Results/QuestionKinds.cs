/*
 * Maps a question's kind code to a fixed display name; the switch compares exact strings.
 */
namespace Qorv.Learn.Admin.PaperResults;

/// <summary>The kinds' names as the student's app shows them.</summary>
public static class QuestionKinds
{
    /// <summary>
    /// An unlisted or null kind gives storedName, or 其他题型 when that is blank.
    /// </summary>
    public static string Name(string? kind, string? storedName = null) => kind switch
    {
        "1" => "单选题",
        "2" => "多选题",
        "3" => "判断题",
        "4" => "连线题",
        "5" => "图片匹配题",
        "6" => "排序题",
        "7" => "识图题",
        "8" => "填空题",
        _ => string.IsNullOrWhiteSpace(storedName) ? "其他题型" : storedName,
    };
}
