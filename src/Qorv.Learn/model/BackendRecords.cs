// Records of the backend's data model that the client declares but no call exchanges.

public class StudentTime
{
    /// <summary>
    /// A public field, like the rest of this class; FormEncoder reads only properties, so passing
    /// the record to Stringify would give an empty text.
    /// </summary>
    public int id;
    public string? type;
    public int time;
    /// <summary>
    /// Not nullable, so an unset date reads as 0001-01-01 00:00:00 rather than null; test for that
    /// default, not for null.
    /// </summary>
    public DateTime startDate;
    public DateTime endDate;
    public int studentId;
    public int typeId;
    public DateTime createTime;
    public int createBy;
    public DateTime modifyTime;
    public int modifyBy;
    /// <summary>
    /// Text kept beside the DateTime pair above; nothing here converts or compares them, so setting
    /// one leaves the other unchanged.
    /// </summary>
    public string? queryStartTime;
    public string? queryEndTime;
    public string? learnTime;
    public double totalTime;
    public int courseId;
}

public class StudyProgress
{
    public int id;
    public int studentId;
    public int courseId;
    public int catalogId;
    public int checkVideoTime;
    /// <summary>
    /// Null until set, and held as text, so compare it with a string and not with a number or bool.
    /// </summary>
    public string? completeFlag;
    public DateTime createTime;
    public int createBy;
    public DateTime modifyTime;
    public int modifyBy;
    public int seconds;
    public string? endTime;
}

public class SubscribeCourse
{
    public int id;
    public int studentId;
    public int courseId;
    public string? progress;
    public DateTime createTime;
    public int createBy;
    public DateTime modifyTime;
    public int modifyBy;
    public int teacherId;
}

public class SysUser
{
    public int id;
    public string? name;
    public string? username;
    public string? password;
    public string? oldPassWord;
    public string? contrastPassWord;
    public int deptId;
    public string? deptName;
    public string? orgId;
    public string? email;
    public string? mobile;
    public string? avatar;
    public string? teacherNum;
    public DateTime createTime;
    public DateTime modifyTime;
    public string? delFlag;
    /// <summary>
    /// Text here but an int in Student, as is profession, so copying either between the two classes
    /// needs a conversion.
    /// </summary>
    public string? className;
    public string? profession;
    public string? classNameStr;
    public string? professionStr;
}

/// <summary>
/// Neither account is required and nothing ties them together, so test both for null before use.
/// LoginResult has student, token and tokenType too, but as properties, so FormEncoder would write
/// them there and skip them here.
/// </summary>
public class LoginSysUser
{
    public Student? student;
    public SysUser? sysUser;
    public string? token;
    public string? tokenType;
}

public class QuestionSetting
{
    public int id;
    public int examinationId;
    public string? questionType;
    /// <summary>
    /// The three counts are stored without a total, so a reader has to add them: 5, 3 and 2 make 10
    /// questions.
    /// </summary>
    public int easyNum;
    public int commonNum;
    public int difficultNum;
    public DateTime createTime;
    public int createBy;
    public DateTime modifyTime;
    public int modifyBy;
    public int score;
}

public class ExaminationResult
{
    public int id;
    public int examinationId;
    public int examinationQuestionId;
    public string? answer;
    /// <summary>
    /// A stored value, whereas QuestionBank.questionState is worked out from the answers at each
    /// read; changing the answer here does not update this flag.
    /// </summary>
    public string? correctFlag;
    public DateTime createTime;
    public int createBy;
    public DateTime modifyTime;
    public int modifyBy;
    public int fraction;
    public int sort;
    public string? randomOrder;
}

public class Mistakes
{
    public int id;
    public int examinationQuestionId;
    public int studentId;
    public string? wrongAnswer;
    public DateTime createTime;
    public int createBy;
    public DateTime modifyTime;
    public int modifyBy;
    /// <summary>
    /// An int in this record but text in SysUser and Category, so a check written for one does not
    /// compile against the other.
    /// </summary>
    public int delFlag;
    public string? questionType;
    public string? difficulty;
}

public class MyCollection
{
    public int id;
    public string? type;
    public int studentId;
    public int tagId;
    public DateTime createTime;
    public int createBy;
    public DateTime modifyTime;
    public int modifyBy;
    public string? questionType;
    public string? difficulty;
}

public class Integral
{
    public int id;
    public int studentId;
    public string? studentName;
    public string? classYear;
    public string? className;
    public string? teacherName;
    public string? integralExplain;
    public int integralAmount;
    public DateTime createTime;
    /// <summary>
    /// Held separately from createTime; assigning one does not refresh the other.
    /// </summary>
    public string? createTimeStr;
    public int createBy;
    public DateTime modifyTime;
    public int modifyBy;
}

public class ClassInfo
{
    public int id;
    public string? name;
    public int professionId;
    /// <summary>
    /// One single text, unlike Student.professions, which is a list of texts.
    /// </summary>
    public string? professions;
}

public class Profession
{
    public int id;
    public string? name;
}

#pragma warning disable CS8981 // the backend names this record in lower case
/// <summary>
/// Has the same two fields as Profession, yet the types are unrelated and neither converts to the
/// other. The warning switched off above stays off to the end of the file, since nothing restores
/// it.
/// </summary>
public class professional
{
    public int id;
    public string? name;
}

public class PaperModule
{
    public int id;
    public int examinationPaperId;
    public int moduleId;
    public DateTime createTime;
    public int createBy;
    public DateTime modifyTime;
    public int modifyBy;
}

public class TestQuestion
{
    public int id;
    public int examinationPaperId;
    public int questionBankId;
    public int fraction;
    public DateTime createTime;
    public int createBy;
    public DateTime modifyTime;
    public int modifyBy;
}

public class SystemSettings
{
    public int id;
    public string? explain;
    /// <summary>
    /// A DateTime and not a TimeSpan, so the value carries a date part as well as a time.
    /// </summary>
    public DateTime easyAnswerTime;
    public DateTime commonAnswerTime;
    public DateTime difficultAnswerTime;
    public DateTime createTime;
    public int createBy;
    public DateTime modifyTime;
    public int modifyBy;
}
