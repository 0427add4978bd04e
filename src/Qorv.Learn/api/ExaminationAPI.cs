/// <summary>"/examination/..." calls: attempts, reports and submission.</summary>
public static class ExaminationAPI
{
    /// <summary>Payload of an exam report.</summary>
    public class ExaminationReport
    {
        /// <summary>
        /// Nothing in this class assigns the three fields, so each stays null unless whatever
        /// builds the report fills it; check each one before use.
        /// </summary>
        public Examination? examination;
        public List<ExaminationPaperInformation>? list;
        public Student? student;
    }

    /// <summary>
    /// The result is a plain bool, so unlike the calls that return an object it has no null to show
    /// that a payload is missing.
    /// </summary>
    public static Task<bool> Getcorrect(int questionBankId, string studentAnswer) =>
        WebUtils.WebRequest<bool>("/examination/getCorrect", "GET",
            new ParamText().A("questionBankId", questionBankId).A("studentAnswer", studentAnswer).Kept());

    /// <summary>
    /// Only current and size are required. Name the optional arguments when calling: many
    /// neighbours share a type, so a value in the wrong position still compiles.
    /// </summary>
    public static Task<Page<Examination>?> Getexaminationpage(int current, int size, string? className = null,
        int? completeFlag = null, int? createBy = null, string? createTime = null, string? examinationName = null,
        string? examinationTimeEnd = null, string? examinationTimeStart = null, string? grade = null, int? id = null,
        int? integral = null, int? minuteTime = null, int? paperId = null, int? passFlag = null, string? profession = null,
        int? studentId = null, string? studentName = null, string? studentNum = null, int? testScore = null,
        string? testTime = null, string? testTimeFormat = null, int? examinationMode = null, string? type = null)
    {
        // The order is alphabetical and differs from the signature: examinationMode is next to
        // last there but sixth here. completeFlag and studentId are added with V and the other
        // nullable integers with N, so look at ParamText before exchanging the two.
        var text = new ParamText()
            .S("className", className)
            .V("completeFlag", completeFlag)
            .N("createBy", createBy)
            .S("createTime", createTime)
            .A("current", current)
            .N("examinationMode", examinationMode)
            .S("examinationName", examinationName)
            .S("examinationTimeEnd", examinationTimeEnd)
            .S("examinationTimeStart", examinationTimeStart)
            .S("grade", grade)
            .N("id", id)
            .N("integral", integral)
            .N("minuteTime", minuteTime)
            .N("paperId", paperId)
            .N("passFlag", passFlag)
            .S("profession", profession)
            .A("size", size)
            .V("studentId", studentId)
            .S("studentName", studentName)
            .S("studentNum", studentNum)
            .N("testScore", testScore)
            .S("testTime", testTime)
            .S("testTimeFormat", testTimeFormat)
            .S("type", type)
            .Kept();
        return WebUtils.WebRequest<Page<Examination>>("/examination/getExaminationPage", "GET", text);
    }

    /// <summary>
    /// Completes with the payload alone. GetreportResult sends the same path, verb and text, and is
    /// the one to use when the caller must show why a report was refused; keep the two in step.
    /// </summary>
    public static Task<ExaminationReport?> Getreport(int id) =>
        WebUtils.WebRequest<ExaminationReport>("/examination/getReport", "GET", new ParamText().A("id", id).NoSeparator());

    /// <summary>The report call, completing with the whole envelope (a refusal's message included).</summary>
    public static Task<ApiResult<ExaminationReport>> GetreportResult(int id) =>
        WebUtils.SendForEnvelope<ExaminationReport>("/examination/getReport", "GET", new ParamText().A("id", id).NoSeparator(), null, true);

    /// <summary>
    /// testTime is sent as the caller wrote it, while ExaminationManager.SavaExamination takes
    /// seconds and formats them, so 3725 becomes "01:02:05". completeFlag and type are strings here
    /// and integers there. This call has no examinationMode or attemptKey field, so a repeated
    /// submission carries no key that links it to the first; use the overload with attemptKey when
    /// a retry is possible.
    /// </summary>
    public static Task<Examination?> Saveexamination(string completeFlag, int paperId, string questionJson, int studentId,
        string testTime, string type) =>
        WebUtils.WebRequest<Examination>("/examination/saveExamination", "POST", new ParamText()
            .A("completeFlag", completeFlag).A("paperId", paperId).A("questionJson", questionJson)
            .A("studentId", studentId).A("testTime", testTime).A("type", type).LastHasNone());
}

