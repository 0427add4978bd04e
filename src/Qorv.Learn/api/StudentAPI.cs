
/// <summary>"/student/..." calls: the student's own record, password and points.</summary>
public static class StudentAPI
{
    /// <summary>
    /// Only the paper's id is sent, so neither the student nor the number of points is chosen by
    /// the caller.
    /// </summary>
    public static Task<string?> Deductintegral(int examinationPaperId) =>
        WebUtils.WebRequest<string>("/student/deductIntegral", "POST",
            new ParamText().A("examinationPaperId", examinationPaperId).Kept());

    /// <summary>
    /// Three of the four parameters are strings, so swapped passwords still compile; name the
    /// arguments when calling.
    /// </summary>
    public static Task<string?> Editpassword(string contrastPassWord, int id, string oldPassWord, string password) =>
        WebUtils.WebRequest<string>("/student/editPassword", "POST", new ParamText()
            .A("contrastPassWord", contrastPassWord).A("id", id).A("oldPassWord", oldPassWord).A("password", password).Kept());

    /// <summary>The same call, completing with the whole envelope so a refusal can be told from success.</summary>
    public static Task<ApiResult<string>> EditpasswordResult(string contrastPassWord, int id, string oldPassWord, string password) =>
        WebUtils.SendForEnvelope<string>("/student/editPassword", "POST", new ParamText()
            .A("contrastPassWord", contrastPassWord).A("id", id).A("oldPassWord", oldPassWord).A("password", password).Kept(), null, true);

    /// <summary>Changes the student's display name; completes with the whole envelope.</summary>
    public static Task<ApiResult<string>> StueditNameResult(int id, string name) =>
        WebUtils.SendForEnvelope<string>("/student/stuEdit", "POST", new ParamText().N<int>("id", id).S("name", name).Cut(), null, true);

    /// <summary>
    /// Takes no arguments, so a caller cannot choose how many students come back, and must allow
    /// for a null list.
    /// </summary>
    public static Task<List<Student>?> Getintegralrankingtop() =>
        WebUtils.WebRequest<List<Student>>("/student/getIntegralRankingTop", "GET", "");

    public static Task<Student?> Querybyid(int id) =>
        WebUtils.WebRequest<Student>("/student/queryById", "GET", new ParamText().A("id", id).Kept());

    /// <summary>
    /// Every parameter is optional and many neighbours share a type, so pass them by name:
    /// Stuedit(id: 7, name: "Li") leaves the other fifteen null. Note that className is a number
    /// while className1 is text.
    /// </summary>
    public static Task<string?> Stuedit(string? avatar = null, int? className = null, string? className1 = null,
        int? createBy = null, string? createTime = null, string? delFlag = null, string? email = null, string? grade = null,
        int? id = null, int? integrate = null, string? name = null, string? password = null, string? phone = null,
        int? profession = null, string? professionName = null, string? studentNum = null, int? teacherId = null)
    {
        // S takes the strings and N the nullable numbers; nulls are handed to them unchecked. A
        // new field needs both a parameter above and a link in this chain, or its value never
        // reaches the request.
        var text = new ParamText()
            .S("avatar", avatar)
            .N("className", className)
            .S("className1", className1)
            .N("createBy", createBy)
            .S("createTime", createTime)
            .S("delFlag", delFlag)
            .S("email", email)
            .S("grade", grade)
            .N("id", id)
            .N("integrate", integrate)
            .S("name", name)
            .S("password", password)
            .S("phone", phone)
            .N("profession", profession)
            .S("professionName", professionName)
            .S("studentNum", studentNum)
            .N("teacherId", teacherId)
            .Cut();
        // Posts to the same path as StueditNameResult, but completes with the bare string instead
        // of the envelope.
        return WebUtils.WebRequest<string>("/student/stuEdit", "POST", text);
    }

    /// <summary>
    /// The path lies outside "/student", and id may be null here. This method does no encoding
    /// itself: src goes into the parameters just as it was passed.
    /// </summary>
    public static Task<string?> uploadBase64(int? id, string src) =>
        WebUtils.WebRequest<string>("/sys/common/uploadBase64", "POST", new ParamText().N("id", id).S("src", src).Cut());
}
