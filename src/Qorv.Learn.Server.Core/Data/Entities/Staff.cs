namespace Qorv.Learn.Server.Data;

// The school's staff: they sign in to the console, never to the student API.

/// <summary>A staff account: an administrator ("admin") or a teacher ("teacher").</summary>
public sealed class StaffAccount
{
    public int id { get; set; }
    /// <summary>Sign-in name (unique, compared without case).</summary>
    public string account { get; set; } = "";
    public string name { get; set; } = "";
    public string role { get; set; } = StaffRoles.Teacher;
    /// <summary>PBKDF2-SHA256 hash and salt of the password, Base64 (the students' scheme).</summary>
    public string passwordHash { get; set; } = "";
    public string passwordSalt { get; set; } = "";
    public bool disabled { get; set; }
    /// <summary>Changes with the password, the role or the disabling: a console session made before is refused.</summary>
    public string sessionStamp { get; set; } = "";
    public DateTime createTime { get; set; }
    public DateTime modifyTime { get; set; }
}

public static class StaffRoles
{
    public const string Admin = "admin";
    public const string Teacher = "teacher";

    public static bool IsKnown(string? role) => role is Admin or Teacher;

    public static string Label(string? role) => role == Admin ? "管理员" : "教师";
}

/// <summary>A class a teacher is assigned to (a teacher sees only these classes and their students).</summary>
public sealed class StaffClass
{
    public int id { get; set; }
    public int staffId { get; set; }
    public int classId { get; set; }
}

/// <summary>One change made through the console or its commands: who, what, when, before and after in short.</summary>
public sealed class AuditEntry
{
    public int id { get; set; }
    public DateTime time { get; set; }
    /// <summary>0 for the server's own commands.</summary>
    public int staffId { get; set; }
    public string staffName { get; set; } = "";
    /// <summary>What was done, e.g. "学生.新增".</summary>
    public string action { get; set; } = "";
    /// <summary>What it was done to, e.g. "学生 2026001 林小安".</summary>
    public string target { get; set; } = "";
    public string? before { get; set; }
    public string? after { get; set; }
}
