
/// <summary>"/course/..." calls.</summary>
public static class CourseAPI
{
    public static Task<List<Course>?> Getcourselist() =>
        WebUtils.WebRequest<List<Course>>("/course/getCourseList", "GET", "");

    public static Task<Page<Course>?> Getcoursepage(int courseId) =>
        WebUtils.WebRequest<Page<Course>>("/course/getCoursePage", "GET", new ParamText().A("courseId", courseId).NoSeparator());

    public static Task<Page<Course>?> Getlearnedcoursepage(int studentId) =>
        WebUtils.WebRequest<Page<Course>>("/course/getLearnedCoursePage", "GET", new ParamText().A("studentId", studentId).NoSeparator());

    public static Task<Course?> Querybyid(int id) =>
        WebUtils.WebRequest<Course>("/course/queryById", "GET", new ParamText().A("id", id).NoSeparator());
}

/// <summary>"/resourceCenter/..." calls.</summary>
public static class ResourcecenterAPI
{
    public static Task<Page<ResourceCenter>?> Getlearnedresourcepage(int current, int size, int studentId) =>
        WebUtils.WebRequest<Page<ResourceCenter>>("/resourceCenter/getLearnedResourcePage", "GET",
            new ParamText().A("current", current).A("size", size).A("studentId", studentId).LastHasNone());

    public static Task<ResourceCenter?> Querybyid(int id) =>
        WebUtils.WebRequest<ResourceCenter>("/resourceCenter/queryById", "GET", new ParamText().A("id", id).NoSeparator());
}

/// <summary>"/scannedCode": tells the backend what happened to a scanned web sign-in code.</summary>
public static class ScannedcodeAPI
{
    public enum ScanState
    {
        已扫码 = 1,
        确认登录 = 2,
        取消登录 = 3,
    }

    public static Task<string?> Scannedcode(ScanState status, string txt) =>
        WebUtils.WebRequest<string>("/scannedCode", "POST", new ParamText().A("status", (int)status).A("txt", txt).Kept());
}

/// <summary>"/signIn": the daily sign-in.</summary>
public static class SigninAPI
{
    public static Task<string?> Signin(int id, int integrate) =>
        WebUtils.WebRequest<string>("/signIn", "POST", new ParamText().A("id", id).A("integrate", integrate).LastHasNone());
}
