using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;
using Qorv.Learn.Admin.Import;
using Qorv.Learn.Admin.Security;

namespace Qorv.Learn.Admin.Pages.Import;

/// <summary>The initial passwords of an import, for the staff member who imported, once.</summary>
public sealed class ImportPasswordsModel(ImportStash stash) : PageModel
{
    [BindProperty(SupportsGet = true)] public string? Id { get; set; }

    public IActionResult OnGet()
    {
        if (stash.TakePasswords(User.StaffId(), Id) is { } sheet) return File(sheet.bytes, Spreadsheets.ContentType, sheet.fileName);
        Response.StatusCode = 410;
        return Page();
    }
}
