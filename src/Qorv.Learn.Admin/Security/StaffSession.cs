/*
 * Signs staff in with a cookie that carries their id, name, role and session stamp as claims, and
 * checks that cookie against the account row when it is authenticated. SignInAsync builds the
 * claims through Principal; Configure attaches ValidateAsync, which compares the cookie's stamp
 * with the stored one. Storing a new stamp therefore ends the sessions already issued for that
 * account. The extension methods at the end read the same claims back for callers.
 */
using System.Security.Claims;
using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Authentication.Cookies;
using Microsoft.AspNetCore.Http;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;
using Qorv.Learn.Admin.Audit;
using Qorv.Learn.Server.Data;

namespace Qorv.Learn.Admin.Security;

/// <summary>The console's cookie session: who is signed in, checked against the database on every request, so a
/// disabled account, a changed password or role ends its sessions at once.</summary>
public static class StaffSession
{
    public const string Scheme = "QorvStaff";
    public const string StaffPolicy = "staff";
    public const string AdminPolicy = "admin";
    public const string CookieName = "qorv_staff";
    private const string StampClaim = "stamp";

    /// <summary>
    /// The role travels in the cookie and IsAdmin answers from that claim, so a role change must
    /// also replace sessionStamp or the old role stays in force.
    /// </summary>
    public static ClaimsPrincipal Principal(StaffAccount staff) => new(new ClaimsIdentity(
    [
        new Claim(ClaimTypes.NameIdentifier, staff.id.ToString(System.Globalization.CultureInfo.InvariantCulture)),
        new Claim(ClaimTypes.Name, staff.name),
        new Claim(ClaimTypes.Role, staff.role),
        new Claim(StampClaim, staff.sessionStamp),
    ], Scheme));

    public static Task SignInAsync(HttpContext http, StaffAccount staff) =>
        http.SignInAsync(Scheme, Principal(staff), new AuthenticationProperties { IsPersistent = false });

    public static Task SignOutAsync(HttpContext http) => http.SignOutAsync(Scheme);

    public static void Configure(CookieAuthenticationOptions o, ConsoleSettings settings)
    {
        o.Cookie.Name = CookieName;
        o.Cookie.HttpOnly = true;
        o.Cookie.SameSite = SameSiteMode.Strict;
        // Secure whenever the request came over TLS (directly, or through a trusted proxy that says so).
        o.Cookie.SecurePolicy = Microsoft.AspNetCore.Http.CookieSecurePolicy.SameAsRequest;
        o.Cookie.Path = "/admin";
        // At least one minute: a setting of 0 or less would issue tickets that have already
        // expired.
        o.ExpireTimeSpan = TimeSpan.FromMinutes(Math.Max(1, settings.IdleMinutes));
        o.SlidingExpiration = true;
        o.LoginPath = "/admin";
        o.LogoutPath = "/admin/signout";
        o.AccessDeniedPath = "/admin/denied";
        o.ReturnUrlParameter = "back";
        o.Events.OnValidatePrincipal = ValidateAsync;
    }

    private static async Task ValidateAsync(CookieValidatePrincipalContext ctx)
    {
        var id = ctx.Principal?.FindFirstValue(ClaimTypes.NameIdentifier);
        var stamp = ctx.Principal?.FindFirstValue(StampClaim);
        var db = ctx.HttpContext.RequestServices.GetRequiredService<LearnDbContext>();
        // A missing or non-numeric id becomes 0 and goes through the same lookup instead of
        // throwing.
        var staffId = int.TryParse(id, out var n) ? n : 0;
        var row = await db.StaffAccount.AsNoTracking().Where(s => s.id == staffId)
            .Select(s => new { s.disabled, s.sessionStamp }).FirstOrDefaultAsync(ctx.HttpContext.RequestAborted);
        if (row is null || row.disabled || row.sessionStamp != stamp)
        {
            // Rejecting makes this request anonymous; signing out also deletes the cookie, so the
            // browser stops sending it.
            ctx.RejectPrincipal();
            await ctx.HttpContext.SignOutAsync(Scheme);
        }
    }

    /// <summary>
    /// 12 random bytes as 24 hex characters.
    /// </summary>
    public static string NewStamp() => Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(12));
}

/// <summary>The signed-in staff member of a request, read from the session's claims.</summary>
public static class CurrentStaff
{
    public static int StaffId(this ClaimsPrincipal user) =>
        int.TryParse(user.FindFirstValue(ClaimTypes.NameIdentifier), out var id) ? id : 0;

    public static bool IsAdmin(this ClaimsPrincipal user) => user.IsInRole(StaffRoles.Admin);

    public static Actor Actor(this ClaimsPrincipal user) => new(user.StaffId(), user.Identity?.Name ?? "");
}
