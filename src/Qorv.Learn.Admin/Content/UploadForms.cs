using Microsoft.AspNetCore.Http;

namespace Qorv.Learn.Admin.Content;

/// <summary>The addresses of the upload page: what a form is for travels in its action, the form's own fields are
/// its token (first), its texts, then its file (last).</summary>
public static class UploadForms
{
    public static string Url(string target, HttpRequest back, params (string key, object value)[] query)
    {
        var values = new List<KeyValuePair<string, string?>> { new("target", target) };
        values.AddRange(query.Select(q => KeyValuePair.Create(q.key, (string?)q.value.ToString())));
        values.Add(new("back", back.Path + back.QueryString));
        return "/admin/upload" + QueryString.Create(values);
    }
}
