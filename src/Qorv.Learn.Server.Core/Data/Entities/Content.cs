using System.ComponentModel.DataAnnotations.Schema;

namespace Qorv.Learn.Server.Data;

// Records of the catalogue. Member names are the JSON keys the client reads, so they keep
// the backend's own spelling (lower camel case).

public sealed class Course
{
    public int id { get; set; }
    public string? courseName { get; set; }
    public int module { get; set; }
    public string? classify { get; set; }
    public string? classifyName { get; set; }
    public string? coverUrl { get; set; }
    public string? courseIntro { get; set; }
    public string? keyword { get; set; }
    public string? attachmentAddress { get; set; }
    public string? copyWriterContent { get; set; }
    public string? qrCodeAddress { get; set; }
    public int browseNumber { get; set; }
    public DateTime createTime { get; set; }
    public int createBy { get; set; }
    public DateTime modifyTime { get; set; }
    public int modifyBy { get; set; }
    public int startCreateTime { get; set; }
    public int endCreateTime { get; set; }
    public double time { get; set; }
    public string? progress { get; set; }
    public int studentName { get; set; }
    public int studentNum { get; set; }
    public int grade { get; set; }
    public int className { get; set; }
    public string? profession { get; set; }
    public double minuteTime { get; set; }
    public int sortType { get; set; }
    public int catalogCount { get; set; }
    public int studentId { get; set; }
    public int queryType { get; set; }
    /// <summary>The course's teacher as the console names them (not sent: the client shows no teacher of a course).</summary>
    [System.Text.Json.Serialization.JsonIgnore] public string? teacherName { get; set; }
    /// <summary>Students see the record once an editor has published it; new ones are drafts (not sent).</summary>
    [System.Text.Json.Serialization.JsonIgnore] public bool published { get; set; }

    public Course Copy() => (Course)MemberwiseClone();
}

public sealed class CourseCatalog
{
    public int id { get; set; }
    public int courseId { get; set; }
    public string? courseForms { get; set; }
    public string? attachmentAddress { get; set; }
    public string? coverUrl { get; set; }
    public string? copyWriterContent { get; set; }
    public int sort { get; set; }
    public DateTime createTime { get; set; }
    public DateTime modifyTime { get; set; }
    public int createBy { get; set; }
    public int modifyBy { get; set; }
    public string? name { get; set; }
    public int finishTime { get; set; }
    public int? parentId { get; set; }
    public bool leaf { get; set; }
    /// <summary>Students see the record once an editor has published it; new ones are drafts (not sent).</summary>
    [System.Text.Json.Serialization.JsonIgnore] public bool published { get; set; }
    /// <summary>Whether the attached media is ready to be shown (a video may still be being transcoded; not sent).</summary>
    [System.Text.Json.Serialization.JsonIgnore] public MediaState mediaState { get; set; }
}

public sealed class ResourceCenter
{
    public int id { get; set; }
    public string? resourceName { get; set; }
    public string? module { get; set; }
    public string? classify { get; set; }
    public string? classifyName { get; set; }
    public string? courseForms { get; set; }
    public string? coverUrl { get; set; }
    public string? resourceProfile { get; set; }
    public string? keyword { get; set; }
    public string? attachmentAddress { get; set; }
    public string? copyWriterContent { get; set; }
    public string? qrCodeAddress { get; set; }
    public int browseNumber { get; set; }
    public DateTime createTime { get; set; }
    public DateTime modifyTime { get; set; }
    public int createBy { get; set; }
    public int modifyBy { get; set; }
    public string? startCreateTime { get; set; }
    public string? endCreateTime { get; set; }
    public double time { get; set; }
    public string? teacherName { get; set; }
    public int learningNumber { get; set; }
    public int sortType { get; set; }
    public int studentId { get; set; }
    /// <summary>Students see the record once an editor has published it; new ones are drafts (not sent).</summary>
    [System.Text.Json.Serialization.JsonIgnore] public bool published { get; set; }
    /// <summary>Whether the attached media is ready to be shown (a video may still be being transcoded; not sent).</summary>
    [System.Text.Json.Serialization.JsonIgnore] public MediaState mediaState { get; set; }

    public ResourceCenter Copy() => (ResourceCenter)MemberwiseClone();
}

public sealed class Category
{
    public int id { get; set; }
    public string? name { get; set; }
    public int parentId { get; set; }
    public int type { get; set; }
    public DateTime createTime { get; set; }
    public int createBy { get; set; }
    public int category { get; set; }
    public string? path { get; set; }
    public string? delFlag { get; set; }
    [NotMapped] public List<Category>? children { get; set; }
    public bool disabled { get; set; }
    public bool isLeaf { get; set; }
    public string? parentName { get; set; }
    /// <summary>Position among its siblings (not sent).</summary>
    [System.Text.Json.Serialization.JsonIgnore] public int sortOrder { get; set; }

    public Category Copy() { var c = (Category)MemberwiseClone(); c.children = null; return c; }
}

public sealed class Banner
{
    public int id { get; set; }
    public string? bannerName { get; set; }
    public string? imgurl { get; set; }
    public string? url { get; set; }
    public string? status { get; set; }
    public int sort { get; set; }
    public DateTime createTime { get; set; }
    public DateTime modifyTime { get; set; }
    public int createBy { get; set; }
    public int modifyBy { get; set; }
    /// <summary>Students see the record once an editor has published it; new ones are drafts (not sent).</summary>
    [System.Text.Json.Serialization.JsonIgnore] public bool published { get; set; }
}

public sealed class Message
{
    public int createBy { get; set; }
    public string? createByName { get; set; }
    public string? createTime { get; set; }
    public string? delFlag { get; set; }
    public int examinationId { get; set; }
    public int id { get; set; }
    public int modifyBy { get; set; }
    public string? modifyTime { get; set; }
    public string? remark { get; set; }
    public int status { get; set; }
    public int userId { get; set; }
    public string? userName { get; set; }
}
