using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.Logging;
using Qorv.Learn.Admin.Security;
using Qorv.Learn.Server;
using Qorv.Learn.Server.Data;
using Qorv.Learn.Server.Services;

namespace Qorv.Learn.Admin.Pages;

/// <summary>The console's sign-in: failures are counted per account and per address like students' sign-ins, and
/// the password hash runs on every path, so a wrong name takes as long as a wrong password.</summary>
public sealed class SignInModel(LearnDbContext db, SignInLimiter limiter, ServerSettings settings, ILogger<SignInModel> log)
    : PageModel
{
    [BindProperty(SupportsGet = true)] public string? Back { get; set; }
    [BindProperty] public string? Account { get; set; }
    [BindProperty] public string? Password { get; set; }
    public string? Error { get; private set; }

    public async Task<IActionResult> OnGetAsync()
    {
        // A live session goes straight on (the cookie is read here: the sign-in page itself needs none).
        var session = await HttpContext.AuthenticateAsync(StaffSession.Scheme);
        return session.Succeeded ? LocalRedirect(Destination()) : Page();
    }

    public async Task<IActionResult> OnPostAsync(CancellationToken ct)
    {
        var account = Account?.Trim() ?? "";
        var password = Password ?? "";
        if (account.Length == 0 || password.Length == 0) return Refuse("请输入账号和密码");
        if (account.Length > 64 || password.Length > 64) return Refuse("账号或密码错误");
        var address = HttpContext.Connection.RemoteIpAddress?.ToString() ?? "unknown";
        var lower = account.ToLowerInvariant();
        var staff = await db.StaffAccount.AsNoTracking().FirstOrDefaultAsync(s => s.account.ToLower() == lower, ct);
        var known = staff is not null && !staff.disabled;
        // Counted like students' failures, under names of their own ("staff…"), and with the same address counts.
        var who = known ? "staff" + staff!.id : "staff-n:" + lower;
        using var turn = await limiter.TurnAsync(who, ct);
        var (wait, counted) = turn.IsAcquired ? await limiter.BlockedAsync(who, known, address, ct) : (TimeSpan.FromSeconds(1), false);
        if (wait is { } w)
        {
            var seconds = Math.Max(1, (int)Math.Ceiling(w.TotalSeconds));
            log.LogWarning("Staff sign-in refused for account {Account} from {Address}: too many failed attempts, retry in {RetryAfter} s",
                account, address, seconds);
            Response.Headers.RetryAfter = seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
            Response.StatusCode = 429;
            Error = $"登录失败次数过多，请 {Math.Max(1, (seconds + 59) / 60)} 分钟后再试";
            return Page();
        }
        // The hash runs once on every path, known account or not.
        var right = !known
            ? Passwords.VerifyDummy(password, settings.PasswordHashIterations)
            : Passwords.Verify(password, staff!.passwordHash, staff.passwordSalt);
        if (!right)
        {
            await limiter.FailedAsync(db, who, address, ct);
            log.LogInformation("Staff sign-in failed for account {Account} from {Address}", account, address);
            return Refuse("账号或密码错误");
        }
        if (counted) await limiter.SucceededAsync(db, who, address, ct);
        await StaffSession.SignInAsync(HttpContext, staff!);
        log.LogInformation("Staff {Account} signed in from {Address}", staff!.account, address);
        return LocalRedirect(Destination());
    }

    private IActionResult Refuse(string message)
    {
        Error = message;
        Response.StatusCode = 400;
        return Page();
    }

    // Only a console address is a place to go back to.
    private string Destination() =>
        Back is { Length: > 1 } b && b.StartsWith("/admin/", StringComparison.Ordinal) && Url.IsLocalUrl(b) ? b : "/admin/home";
}
