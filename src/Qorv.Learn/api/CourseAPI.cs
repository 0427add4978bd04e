/// <summary>"/course/..." calls.</summary>
public static class CourseAPI
{
    public static Task<List<Course>?> Getcourselist() =>
        WebUtils.WebRequest<List<Course>>("/course/getCourseList", "GET", "");

    /// <summary>
    /// Sends courseId alone, with no page number or size, so a caller cannot choose here which page
    /// comes back.
    /// </summary>
    public static Task<Page<Course>?> Getcoursepage(int courseId) =>
        WebUtils.WebRequest<Page<Course>>("/course/getCoursePage", "GET", new ParamText().A("courseId", courseId).NoSeparator());

    public static Task<Page<Course>?> Getlearnedcoursepage(int studentId) =>
        WebUtils.WebRequest<Page<Course>>("/course/getLearnedCoursePage", "GET", new ParamText().A("studentId", studentId).NoSeparator());

    /// <summary>
    /// Unlike the page calls, this yields a bare Course; the result type is nullable, so check it
    /// before use.
    /// </summary>
    public static Task<Course?> Querybyid(int id) =>
        WebUtils.WebRequest<Course>("/course/queryById", "GET", new ParamText().A("id", id).NoSeparator());
}

