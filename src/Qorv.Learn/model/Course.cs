
/// <summary>A course; also the element of course lists and pages.</summary>
public class Course
{
    public int id;
    public string? courseName;
    /// <summary>Module (category) id.</summary>
    public int module;
    public string? classify;
    public string? classifyName;
    /// <summary>Cover picture, relative to "/upFiles/".</summary>
    public string? coverUrl;
    public string? courseIntro;
    public string? keyword;
    /// <summary>Attachment file, relative to "/upFiles/".</summary>
    public string? attachmentAddress;
    public string? copyWriterContent;
    public string? qrCodeAddress;
    public int browseNumber;
    public DateTime createTime;
    public int createBy;
    public DateTime modifyTime;
    public int modifyBy;
    public int startCreateTime;
    public int endCreateTime;
    public double time;
    public string? progress;
    public int studentName;
    public int studentNum;
    public int grade;
    public int className;
    public string? profession;
    public double minuteTime;
    public int sortType;
    public int catalogCount;
    public int studentId;
    public QueryType queryType;
}

/// <summary>One entry of a course's catalogue tree.</summary>
public class CourseCatalog
{
    public int id;
    public int courseId;
    public string? courseForms;
    /// <summary>Relative to "/upFiles/".</summary>
    public string? attachmentAddress;
    /// <summary>Relative to "/upFiles/".</summary>
    public string? coverUrl;
    public string? copyWriterContent;
    public int sort;
    public DateTime createTime;
    public DateTime modifyTime;
    public int createBy;
    public int modifyBy;
    public string? name;
    public int finishTime;
    /// <summary>Null for a top-level entry.</summary>
    public int? parentId;
    /// <summary>Attached by the list item showing this entry; invoking it selects the entry.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public Action? DefaultSelect;
    public bool leaf;
}

/// <summary>A learning resource.</summary>
public class ResourceCenter
{
    public int id;
    public string? resourceName;
    public string? module;
    public string? classify;
    public string? classifyName;
    public string? courseForms;
    /// <summary>Relative to "/upFiles/".</summary>
    public string? coverUrl;
    public string? resourceProfile;
    public string? keyword;
    /// <summary>Relative to "/upFiles/".</summary>
    public string? attachmentAddress;
    public string? copyWriterContent;
    public string? qrCodeAddress;
    public int browseNumber;
    public DateTime createTime;
    public DateTime modifyTime;
    public int createBy;
    public int modifyBy;
    public string? startCreateTime;
    public string? endCreateTime;
    public double time;
    public string? teacherName;
    public int learningNumber;
    public int sortType;
    public int studentId;
}
