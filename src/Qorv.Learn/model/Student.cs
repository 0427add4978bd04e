
/// <summary>The signed-in student; also the element of the points ranking.</summary>
public class Student
{
    /// <summary>Position in the client's list.</summary>
    public int Index;
    public int id;
    public string? studentNum;
    public string? name;
    public string? grade;
    public int className;
    public string? className1;
    public int profession;
    public string? password;
    public string? oldPassWord;
    public string? contrastPassWord;
    /// <summary>Picture path relative to "/upFiles/".</summary>
    public string? avatar;
    public string? phone;
    public string? email;
    /// <summary>Integral points.</summary>
    public int integrate;
    public int teacherId;
    public string? delFlag;
    public DateTime createTime;
    public DateTime modifyTime;
    public int createBy;
    public int modifyBy;
    public List<string>? professions;
    public int signInNum;
    public int signIn;
}

/// <summary>Payload of the login.</summary>
public class LoginResult
{
    public string? tokenType { get; set; }
    public string? token { get; set; }
    public Student? student { get; set; }
}

/// <summary>Request record of the login, sent through the form encoder.</summary>
public class Login
{
    public string? username { get; set; }
    public string? password { get; set; }
}
