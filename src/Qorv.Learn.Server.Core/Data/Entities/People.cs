/*
 * Holds the rows for students, their classes, points, study records and sign-in state, which
 * LearnDbContext exposes as sets and EF Core maps to tables. Rows refer to each other by plain int
 * ids such as studentId and courseId, with no navigation properties, so related rows must be
 * joined or loaded explicitly. By default a property's name serves as both its column name and the
 * basis of its JSON name, so a rename touches the schema and the client's contract alike.
 * NotMapped keeps a member out of the database, JsonIgnore keeps it out of replies, and some
 * members carry both.
 */
using System.ComponentModel.DataAnnotations.Schema;
using System.Text.Json.Serialization;

namespace Qorv.Learn.Server.Data;

/// <summary>
/// The row is serialized itself, so a property added here reaches the client unless it is marked
/// JsonIgnore, and needs a migration unless it is marked NotMapped.
/// </summary>
public sealed class Student
{
    /// <summary>
    /// Not stored, so a row read from the database has 0 here until code numbers it.
    /// </summary>
    [NotMapped] public int Index { get; set; }
    public int id { get; set; }
    public string? studentNum { get; set; }
    public string? name { get; set; }
    public string? grade { get; set; }
    /// <summary>
    /// An int, whereas PaperAudience.Includes matches classes by their text name, so this value
    /// cannot be passed there.
    /// </summary>
    public int className { get; set; }
    public string? className1 { get; set; }
    public int profession { get; set; }
    // The three password members exist in the record but never carry a value out of the server.
    [NotMapped, JsonIgnore] public string? password { get; set; }
    [NotMapped, JsonIgnore] public string? oldPassWord { get; set; }
    [NotMapped, JsonIgnore] public string? contrastPassWord { get; set; }
    public string? avatar { get; set; }
    public string? phone { get; set; }
    public string? email { get; set; }
    public int integrate { get; set; }
    public int teacherId { get; set; }
    /// <summary>
    /// Text here, while Mistakes and ExaminationPaper keep theirs as int, so one filter cannot
    /// serve them all.
    /// </summary>
    public string? delFlag { get; set; }
    public DateTime createTime { get; set; }
    public DateTime modifyTime { get; set; }
    public int createBy { get; set; }
    public int modifyBy { get; set; }
    /// <summary>
    /// Null after a query, since no column backs it; code that needs the list must fill it after
    /// loading.
    /// </summary>
    [NotMapped] public List<string>? professions { get; set; }
    [NotMapped] public int signInNum { get; set; }
    [NotMapped] public int signIn { get; set; }

    /// <summary>Sign-in account name (unique).</summary>
    [JsonIgnore] public string account { get; set; } = "";
    /// <summary>PBKDF2-SHA256 hash and salt of the password, Base64.</summary>
    [JsonIgnore] public string passwordHash { get; set; } = "";
    /// <summary>
    /// Belongs to the hash beside it: a new password must replace both together, because a hash
    /// checked with another salt no longer matches.
    /// </summary>
    [JsonIgnore] public string passwordSalt { get; set; } = "";

    /// <summary>
    /// Shallow copy, id included: value and string members can then be changed without touching the
    /// source, but the professions list is shared by both objects. The copy is a separate object
    /// that EF Core does not track.
    /// </summary>
    public Student Copy() => (Student)MemberwiseClone();
}

public sealed class SysUser
{
    public int id { get; set; }
    public string? name { get; set; }
    public string? username { get; set; }
    /// <summary>
    /// Unlike Student.password this one lacks NotMapped, so it is a column by convention;
    /// JsonIgnore keeps it out of JSON.
    /// </summary>
    [JsonIgnore] public string? password { get; set; }
    [NotMapped, JsonIgnore] public string? oldPassWord { get; set; }
    [NotMapped, JsonIgnore] public string? contrastPassWord { get; set; }
    public int deptId { get; set; }
    public string? deptName { get; set; }
    public string? orgId { get; set; }
    public string? email { get; set; }
    public string? mobile { get; set; }
    public string? avatar { get; set; }
    public string? teacherNum { get; set; }
    public DateTime createTime { get; set; }
    public DateTime modifyTime { get; set; }
    public string? delFlag { get; set; }
    public string? className { get; set; }
    public string? profession { get; set; }
    public string? classNameStr { get; set; }
    public string? professionStr { get; set; }
}

public sealed class ClassInfo
{
    public int id { get; set; }
    public string? name { get; set; }
    public int professionId { get; set; }
    public string? professions { get; set; }
}

public sealed class Profession
{
    public int id { get; set; }
    public string? name { get; set; }
}

/// <summary>
/// A separate entity from Profession despite the same two members: each has its own set in
/// LearnDbContext, and a row added to one does not appear in the other.
/// </summary>
public sealed class professional
{
    public int id { get; set; }
    public string? name { get; set; }
}

public sealed class Integral
{
    public int id { get; set; }
    public int studentId { get; set; }
    public string? studentName { get; set; }
    public string? classYear { get; set; }
    public string? className { get; set; }
    public string? teacherName { get; set; }
    public string? integralExplain { get; set; }
    public int integralAmount { get; set; }
    public DateTime createTime { get; set; }
    /// <summary>
    /// Set independently of createTime, not computed from it, so changing one leaves the other as
    /// it was.
    /// </summary>
    public string? createTimeStr { get; set; }
    public int createBy { get; set; }
    public DateTime modifyTime { get; set; }
    public int modifyBy { get; set; }
}

public sealed class StudentTime
{
    public int id { get; set; }
    public string? type { get; set; }
    public int time { get; set; }
    public DateTime startDate { get; set; }
    public DateTime endDate { get; set; }
    public int studentId { get; set; }
    public int typeId { get; set; }
    public DateTime createTime { get; set; }
    public int createBy { get; set; }
    public DateTime modifyTime { get; set; }
    public int modifyBy { get; set; }
    /// <summary>
    /// This and the end bound lack NotMapped, so by convention they are columns too, held as text
    /// beside the DateTime pair above.
    /// </summary>
    public string? queryStartTime { get; set; }
    public string? queryEndTime { get; set; }
    public string? learnTime { get; set; }
    public double totalTime { get; set; }
    public int courseId { get; set; }
}

public sealed class StudyProgress
{
    public int id { get; set; }
    public int studentId { get; set; }
    public int courseId { get; set; }
    public int catalogId { get; set; }
    public int checkVideoTime { get; set; }
    public string? completeFlag { get; set; }
    public DateTime createTime { get; set; }
    public int createBy { get; set; }
    public DateTime modifyTime { get; set; }
    public int modifyBy { get; set; }
    public int seconds { get; set; }
    public string? endTime { get; set; }
}

public sealed class SubscribeCourse
{
    public int id { get; set; }
    public int studentId { get; set; }
    public int courseId { get; set; }
    public string? progress { get; set; }
    public DateTime createTime { get; set; }
    public int createBy { get; set; }
    public DateTime modifyTime { get; set; }
    public int modifyBy { get; set; }
    public int teacherId { get; set; }
}

public sealed class MyCollection
{
    public int id { get; set; }
    public string? type { get; set; }
    public int studentId { get; set; }
    public int tagId { get; set; }
    public DateTime createTime { get; set; }
    public int createBy { get; set; }
    public DateTime modifyTime { get; set; }
    public int modifyBy { get; set; }
    public string? questionType { get; set; }
    public string? difficulty { get; set; }
}

public sealed class SystemSettings
{
    public int id { get; set; }
    public string? explain { get; set; }
    /// <summary>
    /// A full DateTime; on PostgreSQL LearnDbContext maps it to a timestamp without time zone, so
    /// no offset is stored with it.
    /// </summary>
    public DateTime easyAnswerTime { get; set; }
    public DateTime commonAnswerTime { get; set; }
    public DateTime difficultAnswerTime { get; set; }
    public DateTime createTime { get; set; }
    public int createBy { get; set; }
    public DateTime modifyTime { get; set; }
    public int modifyBy { get; set; }
}

// The server's own tables (no record of the client).

/// <summary>An issued sign-in token; only its SHA-256 hash is stored.</summary>
public sealed class AccessToken
{
    public int id { get; set; }
    /// <summary>
    /// The token itself cannot be recovered from this, so a lookup has to hash the presented token
    /// the same way and compare hashes.
    /// </summary>
    public string tokenHash { get; set; } = "";
    public string tokenType { get; set; } = "";
    public int studentId { get; set; }
    public DateTime createTime { get; set; }
    public DateTime expiresAt { get; set; }
}

/// <summary>One daily sign-in; (studentId, day) is unique, so a day pays once.</summary>
public sealed class DailySignIn
{
    public int id { get; set; }
    public int studentId { get; set; }
    /// <summary>
    /// Uniqueness compares this as text, so each writer needs the same format: "2026-03-01" and
    /// "2026-3-1" would count as two days and pay twice.
    /// </summary>
    public string day { get; set; } = "";
    public int points { get; set; }
    public DateTime createTime { get; set; }
}

/// <summary>A web sign-in code shown as a QR code: 0 waiting, 1 scanned, 2 confirmed, 3 cancelled.</summary>
public sealed class ScanLoginCode
{
    public int id { get; set; }
    public string code { get; set; } = "";
    public int status { get; set; }
    /// <summary>
    /// Not nullable, so a new code holds 0 until a student is assigned; read it together with
    /// status.
    /// </summary>
    public int studentId { get; set; }
    public DateTime createTime { get; set; }
    public DateTime expiresAt { get; set; }
    public DateTime modifyTime { get; set; }
}
