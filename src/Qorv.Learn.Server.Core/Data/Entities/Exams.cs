using System.ComponentModel.DataAnnotations.Schema;

namespace Qorv.Learn.Server.Data;

public sealed class QuestionBank
{
    [NotMapped] public int Index { get; set; } = -1;
    public int id { get; set; }
    public string? questionType { get; set; }
    public string? questionTypeName { get; set; }
    public string? difficulty { get; set; }
    public int knowledgePointOne { get; set; }
    public int knowledgePointTwo { get; set; }
    public int knowledgePointThree { get; set; }
    public string? knowledgePointIds { get; set; }
    public string? knowledgePointNames { get; set; }
    public string? questionStem { get; set; }
    public string? questionStemImg { get; set; }
    public string? optionA { get; set; }
    public string? optionB { get; set; }
    public string? optionC { get; set; }
    public string? optionD { get; set; }
    public string? optionE { get; set; }
    public string? answer { get; set; }
    public string? analyticalDescription { get; set; }
    public string? availableFlag { get; set; }
    public string? delFlag { get; set; }
    public string? createTime { get; set; }
    public int createBy { get; set; }
    public string? modifyTime { get; set; }
    public int modifyBy { get; set; }
    public int category { get; set; }
    public int score { get; set; }
    [NotMapped] public string? studentAnswer { get; set; }
    public string? randomOrder { get; set; }
    [NotMapped] public int flag { get; set; }
    public string? strokeRect { get; set; }
    /// <summary>The staff's bank the question belongs to; null for the seed's questions (not sent).</summary>
    [System.Text.Json.Serialization.JsonIgnore] public int? bankId { get; set; }
    [NotMapped] public int mistakesId { get; set; }
    [NotMapped] public int collectionId { get; set; }

    public QuestionBank Copy() => (QuestionBank)MemberwiseClone();
}

public sealed class ExaminationPaper
{
    public int id { get; set; }
    public string? examinationName { get; set; }
    public DateTime examinationTimeStart { get; set; }
    public string? examinationMode { get; set; }
    public string? examinationExplain { get; set; }
    public string? questionType { get; set; }
    public string? knowledgePoint { get; set; }
    public string? module { get; set; }
    public string? classify { get; set; }
    public string? type { get; set; }
    public string? examinationScore { get; set; }
    public int passScore { get; set; }
    public int totalScore { get; set; }
    public int totalNum { get; set; }
    public string? expectTime { get; set; }
    public DateTime createTime { get; set; }
    public DateTime modifyTime { get; set; }
    public int createBy { get; set; }
    public int modifyBy { get; set; }
    public int delFlag { get; set; }
    public DateTime examinationTimeEnd { get; set; }
    public string? startCreateTime { get; set; }
    public string? endCreateTime { get; set; }
    public string? className { get; set; }
    public string? profession { get; set; }
    public string? titleImg { get; set; }
    [NotMapped] public Dictionary<string, int>? values { get; set; }
    public string? knowledgePointName { get; set; }
    [NotMapped] public List<string>? valueList { get; set; }
    [NotMapped] public List<string>? nameList { get; set; }
    [NotMapped] public List<Dictionary<string, int>>? questionBanks { get; set; }
    [NotMapped] public List<int>? questionBankIds { get; set; }
    [NotMapped] public int finish { get; set; }
    [NotMapped] public int start { get; set; }
    public int flag { get; set; }
    public int must { get; set; }
    public string? studentClassName { get; set; }
    public int paperType { get; set; }
    public string? studentProfession { get; set; }
    /// <summary>Students see the paper once staff have published it; a new one is a draft, and a version that a
    /// newer one replaced is withdrawn (not sent).</summary>
    [System.Text.Json.Serialization.JsonIgnore] public bool published { get; set; }
    /// <summary>Whether students may take the paper as practice besides as an exam (not sent).</summary>
    [System.Text.Json.Serialization.JsonIgnore] public bool practiceAllowed { get; set; } = true;
    /// <summary>1 for a paper as first made; a paper whose questions changed after it had attempts is copied to the
    /// next version (not sent).</summary>
    [System.Text.Json.Serialization.JsonIgnore] public int version { get; set; } = 1;
    /// <summary>The version this one was made from, if any (not sent).</summary>
    [System.Text.Json.Serialization.JsonIgnore] public int? previousVersionId { get; set; }
    /// <summary>The version that replaced this one: set, the paper is kept for its attempts only (not sent).</summary>
    [System.Text.Json.Serialization.JsonIgnore] public int? replacedById { get; set; }
    /// <summary>The bank a paper of random questions draws from (its counts per kind are its
    /// <see cref="QuestionSetting"/> rows); null for a paper of chosen questions (not sent).</summary>
    [System.Text.Json.Serialization.JsonIgnore] public int? drawBankId { get; set; }

    public ExaminationPaper Copy() => (ExaminationPaper)MemberwiseClone();
}

public sealed class Examination
{
    public int id { get; set; }
    public string? type { get; set; }
    public string? testTime { get; set; }
    public string? testTimeFormat { get; set; }
    public int testScore { get; set; }
    public string? completeFlag { get; set; }
    public int paperId { get; set; }
    public int studentId { get; set; }
    public int integral { get; set; }
    public DateTime createTime { get; set; }
    public DateTime modifyTime { get; set; }
    public int createBy { get; set; }
    public int modifyBy { get; set; }
    public string? examinationName { get; set; }
    public string? studentName { get; set; }
    public string? studentNum { get; set; }
    public string? grade { get; set; }
    public string? className { get; set; }
    public string? profession { get; set; }
    public int teacherId { get; set; }
    public int passFlag { get; set; }
    public DateTime startCreateTime { get; set; }
    public DateTime endCreateTime { get; set; }
    public double minuteTime { get; set; }
    public DateTime examinationTimeStart { get; set; }
    public DateTime examinationTimeEnd { get; set; }
    /// <summary>Paper mode the attempt was made in (1 website, 2 app, 3 assessment system).</summary>
    [System.Text.Json.Serialization.JsonIgnore] public int examinationMode { get; set; }
    /// <summary>The client's key of this attempt: a second submission with the same key answers this attempt
    /// instead of storing another (a retry after a lost reply). Null for submissions without a key.</summary>
    [System.Text.Json.Serialization.JsonIgnore] public string? attemptKey { get; set; }
}

public sealed class ExaminationResult
{
    public int id { get; set; }
    public int examinationId { get; set; }
    public int examinationQuestionId { get; set; }
    public string? answer { get; set; }
    public string? correctFlag { get; set; }
    public DateTime createTime { get; set; }
    public int createBy { get; set; }
    public DateTime modifyTime { get; set; }
    public int modifyBy { get; set; }
    public int fraction { get; set; }
    public int sort { get; set; }
    public string? randomOrder { get; set; }
}

public sealed class Mistakes
{
    public int id { get; set; }
    public int examinationQuestionId { get; set; }
    public int studentId { get; set; }
    public string? wrongAnswer { get; set; }
    public DateTime createTime { get; set; }
    public int createBy { get; set; }
    public DateTime modifyTime { get; set; }
    public int modifyBy { get; set; }
    public int delFlag { get; set; }
    public string? questionType { get; set; }
    public string? difficulty { get; set; }
}

public sealed class QuestionSetting
{
    public int id { get; set; }
    public int examinationId { get; set; }
    public string? questionType { get; set; }
    public int easyNum { get; set; }
    public int commonNum { get; set; }
    public int difficultNum { get; set; }
    public DateTime createTime { get; set; }
    public int createBy { get; set; }
    public DateTime modifyTime { get; set; }
    public int modifyBy { get; set; }
    public int score { get; set; }
}

public sealed class PaperModule
{
    public int id { get; set; }
    public int examinationPaperId { get; set; }
    public int moduleId { get; set; }
    public DateTime createTime { get; set; }
    public int createBy { get; set; }
    public DateTime modifyTime { get; set; }
    public int modifyBy { get; set; }
}

public sealed class TestQuestion
{
    public int id { get; set; }
    public int examinationPaperId { get; set; }
    public int questionBankId { get; set; }
    public int fraction { get; set; }
    public DateTime createTime { get; set; }
    public int createBy { get; set; }
    public DateTime modifyTime { get; set; }
    public int modifyBy { get; set; }
    /// <summary>Position of the question in its paper.</summary>
    public int sort { get; set; }
}
