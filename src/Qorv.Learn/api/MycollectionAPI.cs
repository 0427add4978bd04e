/// <summary>"/myCollection/..." calls: the student's collected courses, resources and questions.</summary>
public static class MycollectionAPI
{
    /// <summary>
    /// Shared by Add, AddResult and Getmycollectionlist, so a parameter added or renamed here
    /// changes both the collecting calls and the list query. The names go in alphabetical order,
    /// and type travels as a number.
    /// </summary>
    private static string CollectionText(string? createTime, string? difficulty, int? id, string? questionType,
        int? studentId, int? tagId, int? type) =>
        new ParamText()
            .S("createTime", createTime)
            .S("difficulty", difficulty)
            .V("id", id)
            .S("questionType", questionType)
            .V("studentId", studentId)
            .V("tagId", tagId)
            .V("type", type)
            .LastHasNone();

    /// <summary>Collects an item; the reply's data is not used.</summary>
    public static Task<object?> Add(string? createTime = null, string? difficulty = null, int? id = null,
        string? questionType = null, int? studentId = null, int? tagId = null, int? type = null) =>
        WebUtils.WebRequest<object>("/myCollection/add", "POST",
            CollectionText(createTime, difficulty, id, questionType, studentId, tagId, type));

    /// <summary>
    /// Uses the same seven optional parameters as Add, here to query.
    /// MyCollectionManager.GetMyCollectionList calls this path too, but sends type by its member
    /// name and reads the reply as ExaminationPaper items rather than QuestionBank.
    /// </summary>
    public static Task<List<QuestionBank>?> Getmycollectionlist(string? createTime = null, string? difficulty = null,
        int? id = null, string? questionType = null, int? studentId = null, int? tagId = null, int? type = null) =>
        WebUtils.WebRequest<List<QuestionBank>>("/myCollection/getMyCollectionList", "GET",
            CollectionText(createTime, difficulty, id, questionType, studentId, tagId, type));

    /// <summary>
    /// The paging values and type are required, while the rest may be left null. Here type is a
    /// string, unlike the int taken by the other calls of this class.
    /// </summary>
    public static Task<Page<QuestionBank>?> Getpagelist(int current, int size, string type, string? createTime = null,
        string? difficulty = null, int? id = null, string? questionType = null, int? studentId = null, int? tagId = null)
    {
        // Built separately from CollectionText because current and size have to fall at their
        // alphabetical places among the shared names.
        var text = new ParamText()
            .S("createTime", createTime)
            .A("current", current)
            .S("difficulty", difficulty)
            .V("id", id)
            .S("questionType", questionType)
            .A("size", size)
            .V("studentId", studentId)
            .V("tagId", tagId)
            .A("type", type)
            .LastHasNone();
        // Completes with the page alone, which may be null, so a caller has no envelope to read a
        // refusal's message from.
        return WebUtils.WebRequest<Page<QuestionBank>>("/myCollection/getPageList", "GET", text);
    }

    /// <summary>
    /// Names its target by id alone, where Deletecollection needs the student, the item and the
    /// type together.
    /// </summary>
    public static Task<string?> Delete(int id) =>
        WebUtils.WebRequest<string>("/myCollection/delete", "POST", new ParamText().A("id", id).NoSeparator());

    /// <summary>Collects an item (as <see cref="Add"/> sends it), completing with the whole envelope so a refusal is seen.</summary>
    public static Task<ApiResult<object>> AddResult(int studentId, int tagId, int type) =>
        WebUtils.SendForEnvelope<object>("/myCollection/add", "POST",
            CollectionText(null, null, null, null, studentId, tagId, type), null, true);

    /// <summary>Lets an item go (as <see cref="Deletecollection"/> sends it), completing with the whole envelope.</summary>
    public static Task<ApiResult<string>> DeletecollectionResult(int studentId, int tagId, int type) =>
        WebUtils.SendForEnvelope<string>("/myCollection/deleteCollection", "POST",
            new ParamText().A("studentId", studentId).A("tagId", tagId).A("type", type).LastHasNone(), null, true);

    /// <summary>
    /// DeletecollectionResult builds the same text, so keep the two in step. All three arguments
    /// are ints, so a swapped pair still compiles: (7, 42, 1) means student 7, tagId 42, type 1.
    /// </summary>
    public static Task<string?> Deletecollection(int studentId, int tagId, int type) =>
        WebUtils.WebRequest<string>("/myCollection/deleteCollection", "POST",
            new ParamText().A("studentId", studentId).A("tagId", tagId).A("type", type).LastHasNone());
}

