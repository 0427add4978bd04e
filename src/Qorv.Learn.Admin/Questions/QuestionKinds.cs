namespace Qorv.Learn.Admin.Questions;

/// <summary>The kinds the editor writes, by the code stored in <c>questionType</c>, with the names the app shows, and
/// what each kind's options hold.</summary>
public static class QuestionKinds
{
    public static readonly IReadOnlyList<string> Codes = ["1", "2", "3", "4", "5", "6", "7", "8"];

    /// <summary>Every kind with its name, in code order.</summary>
    public static IEnumerable<(string code, string name)> All => Codes.Select(code => (code, Name(code)));

    public static bool Known(string? kind) => kind is not null && Codes.Contains(kind);

    public static string Name(string? kind) => kind switch
    {
        "1" => "单选题",
        "2" => "多选题",
        "3" => "判断题",
        "4" => "连线题",
        "5" => "图片匹配题",
        "6" => "排序题",
        "7" => "识图题",
        "8" => "填空题",
        _ => "题型" + kind,
    };

    /// <summary>The name of a stored question's kind: the app's name for a known kind, else the name stored with the
    /// question (or "其他题型").</summary>
    public static string NameOf(string? kind, string? storedName) =>
        Known(kind) ? Name(kind) : string.IsNullOrWhiteSpace(storedName) ? "其他题型" : storedName;

    /// <summary>A line under the kind's name in the editor: what the student does.</summary>
    public static string Hint(string kind) => kind switch
    {
        "1" => "学生从选项中选一个。",
        "2" => "学生勾选所有正确的选项（顺序不计）。",
        "3" => "学生判断题干的说法对或错。",
        "4" => "学生把左侧的每一行（图片或文字）连到右侧对应的文字。",
        "5" => "学生把与题干图片相符的选项图片拖到目标位置。",
        "6" => "学生把图片拖进第 1、2、3… 个位置，排成正确的顺序。",
        "7" => "学生看题干图片，从选项中选一个（按单选题判分）。",
        "8" => "题干中每个“()”是一个空，学生逐空填写。",
        _ => "",
    };

    /// <summary>Options are pictures (matching, ordering; line connection's left rows are pictures or texts); else texts.</summary>
    public static bool PictureOptions(string kind) => kind is "4" or "5" or "6";

    /// <summary>Kinds with option fields at all (fill-in has none; true/false has the fixed "正确"/"错误").</summary>
    public static bool HasOptions(string kind) => kind is not "8";

    /// <summary>Kinds whose stem picture is the point of the question.</summary>
    public static bool NeedsStemPicture(string kind) => kind is "5" or "7";
}
