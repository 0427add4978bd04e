/*
 * Sends a message to everyone, a class or one student, and shows the recent ones. The sender's
 * class scope is worked out from the signed-in user on each send and load, never from the form.
 * Success redirects with the number of students reached; a refusal shows the page again with
 * status 400.
 */
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;
using Microsoft.EntityFrameworkCore;
using Qorv.Learn.Admin.Content;
using Qorv.Learn.Admin.Security;
using Qorv.Learn.Admin.Staff;
using Qorv.Learn.Server.Data;

namespace Qorv.Learn.Admin.Pages.Content;

/// <summary>Messages to everyone, a class or one student, and the ones sent lately.</summary>
public sealed class MessagesModel(LearnDbContext db, MessageSender sender) : PageModel
{
    public List<ClassInfo> Classes { get; private set; } = [];
    public List<SentMessage> Recent { get; private set; } = [];
    public bool Everyone { get; private set; }
    public string? Error { get; private set; }

    public async Task OnGetAsync(CancellationToken ct) => await LoadAsync(ct);

    public async Task<IActionResult> OnPostSendAsync(string? to, int classId, string? studentNum, string? text, CancellationToken ct)
    {
        try
        {
            // The switch sits inside the try so that a missing or unknown choice is refused like
            // other bad input, before anything is sent.
            var audience = to switch { "class" => Audience.Class, "student" => Audience.Student, "everyone" => Audience.Everyone, _ => throw new ConsoleRefusal("请选择发给谁") };
            var scope = await ClassScope.ForAsync(db, User, ct);
            var n = await sender.SendAsync(db, User.Actor(), scope, audience, classId, studentNum, text, ct);
            TempData["Note"] = $"已发送给 {n} 名学生";
            return RedirectToPage();
        }
        catch (ConsoleRefusal e)
        {
            Error = e.Message;
            Response.StatusCode = 400;
            await LoadAsync(ct);
            return Page();
        }
    }

    private async Task LoadAsync(CancellationToken ct)
    {
        var scope = await ClassScope.ForAsync(db, User, ct);
        // Set before RecentAsync, which takes it as an argument.
        Everyone = scope.IsEverything;
        Classes = await scope.Classes(db.ClassInfo.AsNoTracking()).OrderBy(c => c.name).ToListAsync(ct);
        Recent = await MessageSender.RecentAsync(db, User.Actor(), Everyone, ct);
    }
}
