/*
 * Checks student and class fields one at a time, returning the first rule a value breaks as
 * display text, or null. The checks read Length directly, so they need non-null text that has been
 * through Clean, which StudentInput.Of and StudentRoster see to. StudentInput.Problems runs the
 * six checks and gathers their answers, while StudentRoster also calls the class name check
 * directly.
 */
using Qorv.Learn.Admin.Lists;
using Qorv.Learn.Server.Http;

namespace Qorv.Learn.Admin.People;

/// <summary>The checks of a student's fields, shared by the forms and the import: each gives the Chinese reason a
/// value is refused, or null.</summary>
public static class PersonRules
{
    public const int StudentNumber = 32;

    public static string? StudentNumberProblem(string number)
    {
        if (number.Length == 0) return "缺少学号";
        if (number.Length > StudentNumber) return $"学号不能超过{StudentNumber}个字符";
        // ASCII only: "2024-01_a" passes, while full-width digits or a space inside the number are
        // refused.
        if (!number.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_')) return "学号只能包含字母、数字、- 和 _";
        return null;
    }

    public static string? NameProblem(string name)
    {
        if (name.Length == 0) return "缺少姓名";
        if (name.Length > Limits.Name) return $"姓名不能超过{Limits.Name}个字符";
        if (!TextRules.IsPlainName(name)) return "姓名不能包含 < > 或控制字符";
        return null;
    }

    public static string? ClassNameProblem(string name)
    {
        if (name.Length == 0) return "缺少班级";
        if (name.Length > Limits.ClassName) return $"班级名称不能超过{Limits.ClassName}个字符";
        if (!TextRules.IsPlainName(name)) return "班级名称不能包含 < > 或控制字符";
        return null;
    }

    public static string? GradeProblem(string grade)
    {
        // Unlike name and class, an empty grade gets no "missing" reason of its own here.
        if (grade.Length > Limits.Grade) return $"年级不能超过{Limits.Grade}个字符";
        if (!TextRules.IsPlainName(grade)) return "年级不能包含 < > 或控制字符";
        return null;
    }

    public static string? PhoneProblem(string phone)
    {
        // Phone is optional: empty text is accepted before any format test, and StudentRoster
        // stores it as null.
        if (phone.Length == 0) return null;
        if (phone.Length > Limits.Phone) return $"手机号不能超过{Limits.Phone}个字符";
        return Limits.PlausiblePhone(phone) ? null : "手机号格式不正确";
    }

    public static string? EmailProblem(string email)
    {
        // Optional in the same way as the phone.
        if (email.Length == 0) return null;
        if (email.Length > Limits.Email) return $"邮箱不能超过{Limits.Email}个字符";
        return Limits.PlausibleEmail(email) ? null : "邮箱格式不正确";
    }

    /// <summary>Trimmed, with no-break and full-width spaces counted as spaces (spreadsheets carry them).</summary>
    public static string Clean(string? value) => (value ?? "").Replace('\u00A0', ' ').Replace('\u3000', ' ').Trim();
}
