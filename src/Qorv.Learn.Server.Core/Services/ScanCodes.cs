namespace Qorv.Learn.Server.Services;

/// <summary>
/// The text of a course's or a resource's scan code: the app's scanner opens a course for a link with
/// "txt" and a resource for one with "rid". The host is a name of the app's own, never fetched.
/// </summary>
public static class ScanCodes
{
    public static string Course(int id) => $"http://qorv.learn/course?txt={id}";

    public static string Resource(int id) => $"http://qorv.learn/resource?rid={id}";
}
