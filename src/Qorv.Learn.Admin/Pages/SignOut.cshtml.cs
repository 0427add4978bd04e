using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;
using Qorv.Learn.Admin.Security;

namespace Qorv.Learn.Admin.Pages;

/// <summary>Signing out is a form (POST with its token): a link elsewhere cannot end a session.</summary>
public sealed class SignOutModel : PageModel
{
    public IActionResult OnGet() => LocalRedirect("/admin/home");

    public async Task<IActionResult> OnPostAsync()
    {
        await StaffSession.SignOutAsync(HttpContext);
        return LocalRedirect("/admin");
    }
}
