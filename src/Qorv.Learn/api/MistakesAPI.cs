/// <summary>"/mistakes/..." calls: the wrong-question book.</summary>
public static class MistakesAPI
{
    /// <summary>
    /// ids is one string passed on as it stands: nothing here joins, splits or checks it, so the
    /// caller must already have put the ids into the form the server expects.
    /// </summary>
    public static Task<string?> Batchdelete(string ids) =>
        WebUtils.WebRequest<string>("/mistakes/batchDelete", "POST", new ParamText().A("ids", ids).NoSeparator());

    public static Task<string?> Delete(int id) =>
        WebUtils.WebRequest<string>("/mistakes/delete", "POST", new ParamText().A("id", id).NoSeparator());

    /// <summary>
    /// MyWrongQuestionManager.getPageList asks the same path with current and size alone; use this
    /// one to filter.
    /// </summary>
    public static Task<Page<QuestionBank>?> Getpagelist(int current, int size, int? createBy = null,
        string? createTime = null, int? delFlag = null, string? difficulty = null, int? examinationQuestionId = null,
        int? id = null, string? questionType = null, int? studentId = null, string? wrongAnswer = null)
    {
        // studentId is one more optional filter, and nothing fills it in from the login when it is
        // left null.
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

