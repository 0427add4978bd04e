using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;
using Qorv.Learn.Admin.Import;

namespace Qorv.Learn.Admin.Pages.Import;

/// <summary>The import template: the columns and one example row.</summary>
public sealed class ImportTemplateModel : PageModel
{
    public IActionResult OnGet() => File(Spreadsheets.Template(), Spreadsheets.ContentType, "学生导入模板.xlsx");
}
