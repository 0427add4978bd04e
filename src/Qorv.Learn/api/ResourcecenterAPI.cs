/// <summary>"/resourceCenter/..." calls.</summary>
public static class ResourcecenterAPI
{
    /// <summary>
    /// The three numbers are added in the order current, size, studentId; the result is nullable,
    /// so a caller must handle a missing page as well as an empty one.
    /// </summary>
    public static Task<Page<ResourceCenter>?> Getlearnedresourcepage(int current, int size, int studentId) =>
        WebUtils.WebRequest<Page<ResourceCenter>>("/resourceCenter/getLearnedResourcePage", "GET",
            new ParamText().A("current", current).A("size", size).A("studentId", studentId).LastHasNone());

    public static Task<ResourceCenter?> Querybyid(int id) =>
        WebUtils.WebRequest<ResourceCenter>("/resourceCenter/queryById", "GET", new ParamText().A("id", id).NoSeparator());
}

