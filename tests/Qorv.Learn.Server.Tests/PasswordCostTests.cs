/*
 * Covers the iteration count of stored password hashes. The first test works on Passwords alone;
 * the second starts a server with a lower count and watches one student's stored hash change
 * across sign-ins.
 */
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;
using Qorv.Learn.Server.Data;
using Qorv.Learn.Server.Services;

namespace Qorv.Learn.Server.Tests;

/// <summary>The sign-in hash's cost is a setting: changing it leaves every stored password valid, and a student's
/// hash takes the new cost at their next sign-in.</summary>
public class PasswordCostTests
{
    /// <summary>
    /// Verify is given no round count, so it has to come from the hash itself. That is what lets
    /// hashes of different costs live side by side.
    /// </summary>
    [Theory]
    [InlineData(Passwords.DefaultIterations, "Qorv@2026", true)]
    [InlineData(1000, "Qorv@2026", true)]
    [InlineData(1000, "Qorv@2027", false)]
    public void A_hash_remembers_its_rounds(int rounds, string tried, bool right)
    {
        var (hash, salt) = Passwords.Hash("Qorv@2026", rounds);
        Assert.Equal(rounds, Passwords.RoundsOf(hash));
        Assert.Equal(right, Passwords.Verify(tried, hash, salt));
    }

    [Fact]
    public async Task A_changed_setting_takes_effect_at_the_next_sign_in()
    {
        var dir = Path.Combine(Path.GetTempPath(), "qorv-server-tests-" + Environment.UserName, Guid.NewGuid().ToString("N"));
        var options = ServerFixture.Options(dir);
        options.Settings["Server:PasswordHashIterations"] = "1000";
        await using (var server = await ServerHost.StartAsync(options))
        {
            async Task<int> SignInAsync()
            {
                using var http = new HttpClient { BaseAddress = server.BaseAddress };
                // The login endpoint expects the password in its encrypted form, not as plain
                // text.
                var reply = await http.PostAsync("/login", new FormUrlEncodedContent(new Dictionary<string, string>
                {
                    ["username"] = "s02", ["password"] = Passwords.EncryptSignInPassword(SeedSettings.DemoPassword),
                }));
                return System.Text.Json.Nodes.JsonNode.Parse(await reply.Content.ReadAsStringAsync())!["code"]!.GetValue<int>();
            }
            async Task<string> StoredHashAsync()
            {
                // A new scope and AsNoTracking make each call read the row as it is now, not an
                // entity loaded earlier.
                using var scope = server.Services.CreateScope();
                var db = scope.ServiceProvider.GetRequiredService<LearnDbContext>();
                return (await db.Student.AsNoTracking().SingleAsync(s => s.account == "s02")).passwordHash;
            }
            // The seeded hash has the default count although the setting is already 1000, so the
            // later change can only come from signing in.
            Assert.Equal(Passwords.DefaultIterations, Passwords.RoundsOf(await StoredHashAsync())); // seeded before
            Assert.Equal(0, await SignInAsync());
            Assert.Equal(1000, Passwords.RoundsOf(await StoredHashAsync()));
            // A second sign-in proves that the rewritten hash still matches the same password.
            Assert.Equal(0, await SignInAsync());
        }
        // Deleted only after the block above has disposed the server.
        try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
