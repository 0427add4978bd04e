
/// <summary>"/message/..." calls.</summary>
public static class MessageAPI
{
    public static Task<List<Message>?> Getmessagelist(int? createBy = null, string? createByName = null,
        string? createTime = null, string? delFlag = null, int? examinationId = null, int? id = null, int? modifyBy = null,
        string? modifyTime = null, string? remark = null, int? status = null, int? userId = null, string? userName = null)
    {
        var text = new ParamText()
            .N("createBy", createBy)
            .S("createByName", createByName)
            .S("createTime", createTime)
            .S("delFlag", delFlag)
            .N("examinationId", examinationId)
            .N("id", id)
            .N("modifyBy", modifyBy)
            .S("modifyTime", modifyTime)
            .S("remark", remark)
            .V("status", status)
            .N("userId", userId)
            .S("userName", userName)
            .Kept();
        return WebUtils.WebRequest<List<Message>>("/message/getMessageList", "GET", text);
    }

    public static Task<Message?> Querybyid(int? id) =>
        WebUtils.WebRequest<Message>("/message/queryById", "POST", new ParamText().N("id", id).Kept());

    public static Task<string?> Updatemessagestatus(int? studentId) =>
        WebUtils.WebRequest<string>("/message/updateMessageStatus", "POST", new ParamText().N("studentId", studentId).Kept());

    public static Task<Page<Message>?> Getpagelist(int? createBy = null, string? createByName = null,
        string? createTime = null, int? current = null, string? delFlag = null, int? examinationId = null, int? id = null,
        int? modifyBy = null, string? modifyTime = null, string? remark = null, int? size = null, int? status = null,
        int? total = null, int? userId = null, string? userName = null)
    {
        var text = new ParamText()
            .N("createBy", createBy)
            .S("createByName", createByName)
            .S("createTime", createTime)
            .N("current", current)
            .S("delFlag", delFlag)
            .N("examinationId", examinationId)
            .N("id", id)
            .N("modifyBy", modifyBy)
            .S("modifyTime", modifyTime)
            .S("remark", remark)
            .N("size", size)
            .N("status", status)
            .N("total", total)
            .N("userId", userId)
            .S("userName", userName)
            .Kept();
        return WebUtils.WebRequest<Page<Message>>("/message/getPageList", "POST", text);
    }

    /// <summary>Sends <paramref name="message"/> (a JSON document) as the body itself.</summary>
    public static Task<string?> Add(string message) =>
        WebUtils.WebRequest<string>("/message/add", "POST", message ?? "", "application/json");
}

/// <summary>"/mistakes/..." calls: the wrong-question book.</summary>
public static class MistakesAPI
{
    public static Task<string?> Batchdelete(string ids) =>
        WebUtils.WebRequest<string>("/mistakes/batchDelete", "POST", new ParamText().A("ids", ids).NoSeparator());

    public static Task<string?> Delete(int id) =>
        WebUtils.WebRequest<string>("/mistakes/delete", "POST", new ParamText().A("id", id).NoSeparator());

    public static Task<Page<QuestionBank>?> Getpagelist(int current, int size, int? createBy = null,
        string? createTime = null, int? delFlag = null, string? difficulty = null, int? examinationQuestionId = null,
        int? id = null, string? questionType = null, int? studentId = null, string? wrongAnswer = null)
    {
        var text = new ParamText()
            .N("createBy", createBy)
            .S("createTime", createTime)
            .A("current", current)
            .N("delFlag", delFlag)
            .S("difficulty", difficulty)
            .N("examinationQuestionId", examinationQuestionId)
            .N("id", id)
            .S("questionType", questionType)
            .A("size", size)
            .N("studentId", studentId)
            .S("wrongAnswer", wrongAnswer)
            .LastHasNone();
        return WebUtils.WebRequest<Page<QuestionBank>>("/mistakes/getPageList", "GET", text);
    }
}

/// <summary>"/myCollection/..." calls: the student's collected courses, resources and questions.</summary>
public static class MycollectionAPI
{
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

    public static Task<List<QuestionBank>?> Getmycollectionlist(string? createTime = null, string? difficulty = null,
        int? id = null, string? questionType = null, int? studentId = null, int? tagId = null, int? type = null) =>
        WebUtils.WebRequest<List<QuestionBank>>("/myCollection/getMyCollectionList", "GET",
            CollectionText(createTime, difficulty, id, questionType, studentId, tagId, type));

    public static Task<Page<QuestionBank>?> Getpagelist(int current, int size, string type, string? createTime = null,
        string? difficulty = null, int? id = null, string? questionType = null, int? studentId = null, int? tagId = null)
    {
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
        return WebUtils.WebRequest<Page<QuestionBank>>("/myCollection/getPageList", "GET", text);
    }

    public static Task<string?> Delete(int id) =>
        WebUtils.WebRequest<string>("/myCollection/delete", "POST", new ParamText().A("id", id).NoSeparator());

    public static Task<string?> Deletecollection(int studentId, int tagId, int type) =>
        WebUtils.WebRequest<string>("/myCollection/deleteCollection", "POST",
            new ParamText().A("studentId", studentId).A("tagId", tagId).A("type", type).LastHasNone());
}
