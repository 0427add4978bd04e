/// <summary>"/message/..." calls.</summary>
public static class MessageAPI
{
    /// <summary>
    /// Every filter is optional and there is no paging, so the reply is a plain list; Getpagelist
    /// is the paged counterpart.
    /// </summary>
    public static Task<List<Message>?> Getmessagelist(int? createBy = null, string? createByName = null,
        string? createTime = null, string? delFlag = null, int? examinationId = null, int? id = null, int? modifyBy = null,
        string? modifyTime = null, string? remark = null, int? status = null, int? userId = null, string? userName = null)
    {
        // status is added with V here but with N in Getpagelist, so do not merge the two chains
        // without checking how ParamText treats each.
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

    /// <summary>
    /// id is the only field that tells the server which message is wanted. The parameter accepts
    /// null, and nothing here rejects it, so the caller should make sure it has a value.
    /// </summary>
    public static Task<Message?> Querybyid(int? id) =>
        WebUtils.WebRequest<Message>("/message/queryById", "POST", new ParamText().N("id", id).Kept());

    /// <summary>
    /// The request names a student and no message, so one message cannot be singled out. The result
    /// is only the payload; UpdatemessagestatusResult shows whether the call was refused.
    /// </summary>
    public static Task<string?> Updatemessagestatus(int? studentId) =>
        WebUtils.WebRequest<string>("/message/updateMessageStatus", "POST", new ParamText().N("studentId", studentId).Kept());

    /// <summary>The same call, completing with the whole envelope so a refusal can be told from success.</summary>
    public static Task<ApiResult<string>> UpdatemessagestatusResult(int? studentId) =>
        WebUtils.SendForEnvelope<string>("/message/updateMessageStatus", "POST", new ParamText().N("studentId", studentId).Kept(), null, true);

    /// <summary>
    /// Unlike the course and exam pages, current and size are optional here and no default is
    /// filled in, so pass both when a certain page is needed.
    /// </summary>
    public static Task<Page<Message>?> Getpagelist(int? createBy = null, string? createByName = null,
        string? createTime = null, int? current = null, string? delFlag = null, int? examinationId = null, int? id = null,
        int? modifyBy = null, string? modifyTime = null, string? remark = null, int? size = null, int? status = null,
        int? total = null, int? userId = null, string? userName = null)
    {
        // Fields are in alphabetical order, which puts current, size and total among the filters.
        // total is sent as a request field and is not an output of this method.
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
        // Paging uses POST, while the unpaged Getmessagelist uses GET.
        return WebUtils.WebRequest<Page<Message>>("/message/getPageList", "POST", text);
    }

    /// <summary>Sends <paramref name="message"/> (a JSON document) as the body itself.</summary>
    public static Task<string?> Add(string message) =>
        WebUtils.WebRequest<string>("/message/add", "POST", message ?? "", "application/json");
}

