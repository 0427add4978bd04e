
/// <summary>"/frontIndex/..." calls: the catalogue pages of courses and resources.</summary>
public static class FrontindexAPI
{
    /// <summary>
    /// Covers the same path and verb as CourseManagerManager.Getcoursepage, with minuteTime and
    /// time as extra filters. The numbers are nullable here, so a caller passes null for "no
    /// filter" and 0 remains a separate argument value, whereas the other method uses 0 itself for
    /// "no filter". Name the optional arguments: Getcoursepage(1, 10, "math") compiles but fills
    /// attachmentAddress, not keyword.
    /// </summary>
    public static Task<Page<Course>?> Getcoursepage(int current, int size, string? attachmentAddress = null,
        int? browseNumber = null, int? catalogCount = null, string? className = null, string? classify = null,
        string? classifyName = null, string? copyWriterContent = null, string? courseIntro = null, string? courseName = null,
        string? coverUrl = null, string? createTime = null, string? endCreateTime = null, string? grade = null, int? id = null,
        string? keyword = null, int? learningNumber = null, double? minuteTime = null, string? module = null, int? must = null,
        string? profession = null, string? progress = null, string? qrCodeAddress = null, int? sortType = null,
        string? startCreateTime = null, int? studentId = null, string? studentName = null, string? studentNum = null,
        int? studentProfession = null, double? time = null)
    {
        // The chain is alphabetical, so current and size sit between filters instead of leading as
        // they do in the signature. A new filter needs both a parameter and a line here; a
        // parameter without its line would be accepted and silently ignored.
        var text = new ParamText()
            .S("attachmentAddress", attachmentAddress)
            .N("browseNumber", browseNumber)
            .N("catalogCount", catalogCount)
            .S("className", className)
            .S("classify", classify)
            .S("classifyName", classifyName)
            .S("copyWriterContent", copyWriterContent)
            .S("courseIntro", courseIntro)
            .S("courseName", courseName)
            .S("coverUrl", coverUrl)
            .S("createTime", createTime)
            .A("current", current)
            .S("endCreateTime", endCreateTime)
            .S("grade", grade)
            .N("id", id)
            .S("keyword", keyword)
            .N("learningNumber", learningNumber)
            .N("minuteTime", minuteTime)
            .S("module", module)
            .N("must", must)
            .S("profession", profession)
            .S("progress", progress)
            .S("qrCodeAddress", qrCodeAddress)
            .A("size", size)
            .N("sortType", sortType)
            .S("startCreateTime", startCreateTime)
            .N("studentId", studentId)
            .S("studentName", studentName)
            .S("studentNum", studentNum)
            .N("studentProfession", studentProfession)
            .N("time", time)
            .Cut();
        // The reply is read as one page of courses, the same type that CourseManagerManager
        // returns for this path, so callers can handle both results alike.
        return WebUtils.WebRequest<Page<Course>>("/frontIndex/getCoursePage", "GET", text);
    }

    /// <summary>
    /// CourseManagerManager.getResourcePage posts sortType, current and size to this path; this
    /// call uses GET and offers the filters as well. keyword and searchName are separate fields,
    /// and so are resourceName and teacherName, so a search text reaches only the field it is
    /// passed to.
    /// </summary>
    public static Task<Page<ResourceCenter>?> Getresourcepage(int current, int size, string? attachmentAddress = null,
        int? browseNumber = null, string? classify = null, string? classifyName = null, string? copyWriterContent = null,
        int? courseForms = null, string? coverUrl = null, string? createTime = null, string? endCreateTime = null,
        int? id = null, string? keyword = null, int? learningNumber = null, string? module = null,
        string? qrCodeAddress = null, string? resourceName = null, string? resourceProfile = null,
        string? searchName = null, int? sortType = null, string? startCreateTime = null, int? studentId = null,
        string? teacherName = null, double? time = null)
    {
        // Alphabetical again, with each field name written as a literal. Renaming a parameter
        // therefore leaves the request unchanged, unlike the FormEncoder calls, where the property
        // name follows the parameter.
        var text = new ParamText()
            .S("attachmentAddress", attachmentAddress)
            .N("browseNumber", browseNumber)
            .S("classify", classify)
            .S("classifyName", classifyName)
            .S("copyWriterContent", copyWriterContent)
            .N("courseForms", courseForms)
            .S("coverUrl", coverUrl)
            .S("createTime", createTime)
            .A("current", current)
            .S("endCreateTime", endCreateTime)
            .N("id", id)
            .S("keyword", keyword)
            .N("learningNumber", learningNumber)
            .S("module", module)
            .S("qrCodeAddress", qrCodeAddress)
            .S("resourceName", resourceName)
            .S("resourceProfile", resourceProfile)
            .S("searchName", searchName)
            .A("size", size)
            .N("sortType", sortType)
            .S("startCreateTime", startCreateTime)
            .N("studentId", studentId)
            .S("teacherName", teacherName)
            .N("time", time)
            .Cut();
        return WebUtils.WebRequest<Page<ResourceCenter>>("/frontIndex/getResourcePage", "GET", text);
    }

    /// <summary>
    /// Changes data on the server, hence POST. Both values are required integers, so swapping id
    /// and type still compiles; name them if in doubt.
    /// </summary>
    public static Task<string?> Updatebrowsenumber(int id, int type) =>
        WebUtils.WebRequest<string>("/frontIndex/updateBrowseNumber", "POST",
            new ParamText().A("id", id).A("type", type).LastHasNone());
}
