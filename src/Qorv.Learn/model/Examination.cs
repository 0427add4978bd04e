
/// <summary>An exam paper.</summary>
public class ExaminationPaper
{
    public int id;
    public string? examinationName;
    public DateTime examinationTimeStart;
    public string? examinationMode;
    public string? examinationExplain;
    public string? questionType;
    public string? knowledgePoint;
    public string? module;
    public string? classify;
    public string? type;
    /// <summary>
    /// Text, while passScore and totalScore are ints, so it must be parsed before being compared
    /// with them.
    /// </summary>
    public string? examinationScore;
    public int passScore;
    public int totalScore;
    public int totalNum;
    public string? expectTime;
    public DateTime createTime;
    public DateTime modifyTime;
    public int createBy;
    public int modifyBy;
    public int delFlag;
    public DateTime examinationTimeEnd;
    public string? startCreateTime;
    public string? endCreateTime;
    public string? className;
    public string? profession;
    public string? titleImg;
    /// <summary>
    /// Null until assigned, like the lists below, so check before looking up a key.
    /// </summary>
    public Dictionary<string, int>? values;
    public string? knowledgePointName;
    public List<string>? valueList;
    public List<string>? nameList;
    public List<Dictionary<string, int>>? questionBanks;
    /// <summary>
    /// Independent of questionBanks above; nothing here keeps the two lists in step.
    /// </summary>
    public List<int>? questionBankIds;
    public int finish;
    public int start;
    public int flag;
    public int must;
    public string? studentClassName;
    public int paperType;
    public string? studentProfession;
}

/// <summary>One attempt at an exam by a student.</summary>
public class Examination
{
    public int id;
    public string? type;
    public string? testTime;
    public string? testTimeFormat;
    /// <summary>
    /// An int, so an attempt without a score cannot be told from a score of 0 by this field alone.
    /// </summary>
    public int testScore;
    public string? completeFlag;
    public int paperId;
    public int studentId;
    public int integral;
    public DateTime createTime;
    public DateTime modifyTime;
    public int createBy;
    public int modifyBy;
    public string? examinationName;
    public string? studentName;
    public string? studentNum;
    public string? grade;
    public string? className;
    public string? profession;
    public int teacherId;
    public int passFlag;
    public DateTime startCreateTime;
    public DateTime endCreateTime;
    public double minuteTime;
    public DateTime examinationTimeStart;
    public DateTime examinationTimeEnd;
}

/// <summary>Payload of the call that opens an exam paper.</summary>
public class ExamPageInformation
{
    public ExaminationPaper? examinationPaper;
    /// <summary>The paper's questions, in order.</summary>
    public List<QuestionBank>? list;
    public Student? student;

    /// <summary>
    /// Counts null entries as well, and gives 0 when the list itself is null.
    /// </summary>
    public int Total => list?.Count ?? 0;

    /// <summary>
    /// Recounted at each read from the questions' studentAnswer, so it follows new answers without
    /// being updated. Null entries are skipped, and an empty answer does not count.
    /// </summary>
    public int AnswerCount => list?.Count(q => q != null && q.isAnswered) ?? 0;

    /// <summary>
    /// Null entries end up here, because Total includes them and AnswerCount does not: five entries
    /// with one null and three answered give 5 - 3 = 2. It cannot fall below 0.
    /// </summary>
    public int UnAnswerCount => Total - AnswerCount;
}

/// <summary>Payload of the home page's front data.</summary>
public class FrontData
{
    /// <summary>
    /// Defaults to Examination, whose number is 0, so that value may also mean nothing was set. It
    /// does not guarantee that the matching list is present; check the list for null.
    /// </summary>
    public EnumCategory enumCategory;
    public List<ExaminationPaper>? examinationPaperList;
    public List<Course>? courseList;
    public List<ResourceCenter>? resourceList;
}
