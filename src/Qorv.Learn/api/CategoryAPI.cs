
/*
 * Asks the server for the category tree: Gettree gathers its optional arguments into one parameter
 * text and returns the task of a GET request unawaited, so the caller's await yields the list.
 */
namespace com.qorv.game
{
    /// <summary>The category tree; a controller, also reachable as <c>SingletonI&lt;CategoryAPI&gt;.Instance</c>.</summary>
    [ControlerManager(ControllerManagerEnum.CategoryAPI)]
    public class CategoryAPI : SingletonI<CategoryAPI>, IControlerManager
    {
        public Task<List<Category>?> Gettree(int? category = null, string? createTime = null, string? delFlag = null,
            bool? disabled = null, int? id = null, bool? leaf = null, string? name = null, int? parentId = null,
            string? parentName = null, string? path = null, int? type = null)
        {
            // Flags go through the same call as the integers, strings through another; an argument
            // added to the signature but not chained here would never reach the request.
            var text = new ParamText()
                .N("category", category)
                .S("createTime", createTime)
                .S("delFlag", delFlag)
                .N("disabled", disabled)
                .N("id", id)
                .N("leaf", leaf)
                .S("name", name)
                .N("parentId", parentId)
                .S("parentName", parentName)
                .S("path", path)
                .N("type", type)
                .Kept();
            return WebUtils.WebRequest<List<Category>>("/category/getTree", "GET", text);
        }
    }
}
