/*
 * Holds a fixed table from route pattern to accepted parameter names, and looks requests up in it.
 * TokenCheckMiddleware asks for the first unknown name after its token check and before the
 * endpoint runs, and turns a name it gets back into an HTTP 400 that quotes it. Public calls are
 * checked as well, while paths under /admin leave the middleware earlier. The names come from the
 * parsed query and form body; members of a JSON body are not among them. The table only decides
 * whether a name may be sent: values are read and validated elsewhere, through RequestForm.
 */
namespace Qorv.Learn.Server.Http;

/// <summary>
/// The parameter names each call accepts (everything the app's calls send, both the endpoint classes and the
/// controllers). A name outside the list is refused with a clear message instead of being ignored, so a typo
/// ("sise=10") shows at once. Names starting with "_" (cache breakers) pass.
/// </summary>
public static class KnownParameters
{
    /// <summary>
    /// Used by /frontIndex/getCoursePage; /course/getCoursePage has a shorter list of its own, so a
    /// name added here is still refused there.
    /// </summary>
    private static readonly string[] CoursePage =
    [
        "attachmentAddress", "browseNumber", "catalogCount", "className", "classify", "classifyName", "copyWriterContent",
        "courseIntro", "courseName", "coverUrl", "createTime", "current", "endCreateTime", "grade", "id", "keyword",
        "learningNumber", "minuteTime", "module", "must", "profession", "progress", "qrCodeAddress", "size", "sortType",
        "startCreateTime", "studentId", "studentName", "studentNum", "studentProfession", "time",
    ];

    /// <summary>
    /// Shared by /frontIndex/getResourcePage and /resourceCenter/getPageList: a name added or
    /// removed here changes what both accept.
    /// </summary>
    private static readonly string[] ResourcePage =
    [
        "attachmentAddress", "browseNumber", "classify", "classifyName", "copyWriterContent", "courseForms", "coverUrl",
        "createTime", "current", "endCreateTime", "id", "keyword", "learningNumber", "module", "qrCodeAddress",
        "resourceName", "resourceProfile", "searchName", "size", "sortType", "startCreateTime", "studentId", "teacherName",
        "time", "status",
    ];

    /// <summary>
    /// Shared by the add, getMyCollectionList and getPageList calls of /myCollection; its two
    /// delete calls list their own names.
    /// </summary>
    private static readonly string[] Collection =
        ["createTime", "current", "difficulty", "id", "questionType", "size", "studentId", "tagId", "type"];

    private static readonly string[] Messages =
    [
        "createBy", "createByName", "createTime", "current", "delFlag", "examinationId", "id", "modifyBy", "modifyTime",
        "remark", "size", "status", "total", "userId", "userName",
    ];

    /// <summary>
    /// Must stay below the arrays it spreads: static fields are initialized in textual order, so an
    /// array declared later would still be null here and the type would fail to initialize. Keys
    /// are the route patterns as registered, leading slash included, and match in any case. The
    /// name sets use the default comparer, so "Size" does not match "size". An empty set still
    /// counts as an entry: /ping refuses "x=1", whereas a path without an entry is not checked. A
    /// path written twice keeps just the later set, with no error.
    /// </summary>
    private static readonly Dictionary<string, HashSet<string>> ByPath = new(StringComparer.OrdinalIgnoreCase)
    {
        ["/login"] = ["username", "password"],
        ["/ping"] = [],
        ["/banner/getPageList"] = ["current", "size", "status"],
        ["/category/getTree"] = ["category", "createTime", "delFlag", "disabled", "id", "leaf", "name", "parentId", "parentName", "path", "type"],
        ["/course/getCourseList"] = [],
        ["/course/getCoursePage"] = ["courseId", "current", "size"],
        ["/course/getLearnedCoursePage"] = ["current", "size", "studentId"],
        ["/course/queryById"] = ["id"],
        ["/courseCatalog/getCourseCatalogList"] = ["courseId"],
        ["/courseCatalog/queryById"] = ["id"],
        ["/courseCatalog/getList"] = [],
        ["/examination/getCorrect"] = ["questionBankId", "studentAnswer"],
        ["/examination/getExaminationPage"] =
        [
            "className", "completeFlag", "createBy", "createTime", "current", "examinationMode", "examinationName",
            "examinationTimeEnd", "examinationTimeStart", "grade", "id", "integral", "minuteTime", "paperId", "passFlag",
            "profession", "size", "studentId", "studentName", "studentNum", "testScore", "testTime", "testTimeFormat", "type",
        ],
        ["/examination/getReport"] = ["id"],
        ["/examination/saveExamination"] = ["attemptKey", "completeFlag", "examinationMode", "paperId", "practice", "questionJson", "studentId", "testTime", "type"],
        ["/examinationPaper/getExaminationPaper"] = ["id"],
        ["/examinationPaper/getStudentPage"] =
        [
            "className", "classify", "createTime", "current", "endCreateTime", "examinationExplain", "examinationMode",
            "examinationName", "examinationScore", "examinationTimeEnd", "examinationTimeStart", "expectTime", "id",
            "knowledgePoint", "paperType", "passScore", "profession", "questionType", "size", "sortType", "startCreateTime",
            "titleImg", "totalNum", "totalScore", "type",
        ],
        ["/frontIndex/getCategoryList"] = ["id", "type"],
        ["/frontIndex/getCoursePage"] = [.. CoursePage],
        ["/frontIndex/getFrontData"] = [],
        ["/frontIndex/getResourcePage"] = [.. ResourcePage],
        ["/frontIndex/updateBrowseNumber"] = ["id", "type"],
        ["/resourceCenter/getPageList"] = [.. ResourcePage],
        ["/resourceCenter/getLearnedResourcePage"] = ["current", "size", "studentId"],
        ["/resourceCenter/queryById"] = ["id"],
        ["/message/getMessageList"] = [.. Messages],
        ["/message/getPageList"] = [.. Messages],
        ["/message/queryById"] = ["id"],
        ["/message/updateMessageStatus"] = ["studentId"],
        ["/message/add"] = [],
        ["/mistakes/batchDelete"] = ["ids"],
        ["/mistakes/delete"] = ["id"],
        ["/mistakes/getPageList"] =
            ["createBy", "createTime", "current", "delFlag", "difficulty", "examinationQuestionId", "id", "questionType", "size", "studentId", "wrongAnswer"],
        ["/myCollection/add"] = [.. Collection],
        ["/myCollection/getMyCollectionList"] = [.. Collection],
        ["/myCollection/getPageList"] = [.. Collection],
        ["/myCollection/delete"] = ["id"],
        ["/myCollection/deleteCollection"] = ["studentId", "tagId", "type"],
        ["/scannedCode"] = ["status", "txt"],
        ["/signIn"] = ["id", "integrate"],
        ["/student/deductIntegral"] = ["examinationPaperId"],
        ["/student/editPassword"] = ["contrastPassWord", "id", "oldPassWord", "password"],
        ["/student/getIntegralRankingTop"] = [],
        ["/student/queryById"] = ["id"],
        ["/student/stuEdit"] =
        [
            "avatar", "className", "className1", "createBy", "createTime", "delFlag", "email", "grade", "id", "integrate",
            "name", "password", "phone", "profession", "professionName", "studentNum", "teacherId",
        ],
        ["/sys/common/uploadBase64"] = ["id", "src"],
        ["/scan-login/state"] = ["code"],
    };

    /// <summary>The first name the call does not accept, or null.</summary>
    public static string? FirstUnknown(string? routePattern, RequestForm form)
    {
        // The pattern is null when the endpoint is not a RouteEndpoint. A new route, or one whose
        // pattern is renamed here but not in the table, ends up in this branch and accepts every
        // name until it has an entry.
        if (routePattern is null || !ByPath.TryGetValue(routePattern, out var known)) return null;
        // Stops at the first miss, so a request with several unknown names hears of one at a time.
        // For /course/queryById, "id=5&_=17" passes, while "id=5&ID=6" returns "ID": the form
        // keeps both keys, as it compares case too.
        foreach (var name in form.Values.Keys)
            if (!known.Contains(name) && !name.StartsWith('_')) return name;
        return null;
    }
}
