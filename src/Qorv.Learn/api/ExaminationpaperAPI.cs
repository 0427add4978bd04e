/// <summary>"/examinationPaper/..." calls.</summary>
public static class ExaminationpaperAPI
{
    /// <summary>
    /// Reads a paper but uses POST, as ExaminationManager.getExaminationPaper does for the same
    /// path; the two differ only in how the text is built.
    /// </summary>
    public static Task<ExamPageInformation?> Getexaminationpaper(int id) =>
        WebUtils.WebRequest<ExamPageInformation>("/examinationPaper/getExaminationPaper", "POST",
            new ParamText().A("id", id).NoSeparator());

    /// <summary>
    /// Has no sortType, which ExaminationManager.getStudentPage sends to the same path, so use that
    /// method when the order of the papers matters. examinationScore is text while passScore and
    /// totalScore are integers.
    /// </summary>
    public static Task<Page<ExaminationPaper>?> Getstudentpage(int current, int size, string? className = null,
        string? createTime = null, string? endCreateTime = null, string? examinationExplain = null,
        int? examinationMode = null, string? examinationName = null, string? examinationScore = null,
        string? examinationTimeEnd = null, string? examinationTimeStart = null, string? expectTime = null, int? id = null,
        string? knowledgePoint = null, int? passScore = null, string? profession = null, string? questionType = null,
        string? startCreateTime = null, string? titleImg = null, int? totalNum = null, int? totalScore = null,
        string? type = null, string? classify = null, int? paperType = null)
    {
        // Fields run alphabetically up to type, then classify and paperType follow, as they do at
        // the end of the signature. examinationMode is added with V and the other nullable
        // integers with N; keep that pairing unless ParamText shows that they treat the value
        // alike.
        var text = new ParamText()
            .S("className", className)
            .S("createTime", createTime)
            .A("current", current)
            .S("endCreateTime", endCreateTime)
            .S("examinationExplain", examinationExplain)
            .V("examinationMode", examinationMode)
            .S("examinationName", examinationName)
            .S("examinationScore", examinationScore)
            .S("examinationTimeEnd", examinationTimeEnd)
            .S("examinationTimeStart", examinationTimeStart)
            .S("expectTime", expectTime)
            .N("id", id)
            .S("knowledgePoint", knowledgePoint)
            .N("passScore", passScore)
            .S("profession", profession)
            .S("questionType", questionType)
            .A("size", size)
            .S("startCreateTime", startCreateTime)
            .S("titleImg", titleImg)
            .N("totalNum", totalNum)
            .N("totalScore", totalScore)
            .S("type", type)
            .S("classify", classify)
            .N("paperType", paperType)
            .Cut();
        return WebUtils.WebRequest<Page<ExaminationPaper>>("/examinationPaper/getStudentPage", "GET", text);
    }
}

