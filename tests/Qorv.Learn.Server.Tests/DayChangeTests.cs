/*
 * Runs a server of its own on a clock moved by hand, to check the daily sign-in points and the end
 * of a token's life without waiting. The clock must be in the options before the server starts;
 * afterwards the test just sets Now between requests.
 */
namespace Qorv.Learn.Server.Tests;

/// <summary>A clock the test moves by hand.</summary>
public sealed class ManualClock(DateTimeOffset start) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = start;
    public override DateTimeOffset GetUtcNow() => Now;
    /// <summary>
    /// UTC makes midnight fall at the same instant on every machine that runs the test.
    /// </summary>
    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
}

public class DayChangeTests
{
    [Fact]
    public async Task The_sign_in_pays_again_on_the_next_day_and_tokens_expire()
    {
        var dir = Path.Combine(Path.GetTempPath(), "qorv-server-tests-" + Environment.UserName, Guid.NewGuid().ToString("N"));
        var clock = new ManualClock(new DateTimeOffset(2026, 12, 23, 23, 50, 0, TimeSpan.Zero));
        var options = ServerFixture.Options(dir);
        options.Clock = clock;
        await using var server = await ServerHost.StartAsync(options);
        using var c = new ApiClient(server.BaseAddress);
        var login = await c.PostAsync("/login", $"username=s01&password={Services.Passwords.EncryptSignInPassword(SeedSettings.DemoPassword)}");
        c.SetToken("Bearer", login.Data!["token"]!.GetValue<string>());
        var points = async () => (await c.GetAsync("/student/queryById", "id=1&")).Data!["integrate"]!.GetValue<int>();
        var start = await points();

        Assert.Equal(0, (await c.PostAsync("/signIn", "id=1&integrate=10")).Code);
        Assert.NotEqual(0, (await c.PostAsync("/signIn", "id=1&integrate=10")).Code);
        // 23:50 plus 15 minutes is 00:05, so the new calendar day counts, not 24 hours passed.
        clock.Now = clock.Now.AddMinutes(15); // past midnight
        Assert.Equal(1, (await c.GetAsync("/student/queryById", "id=1&")).Data!["signIn"]!.GetValue<int>());
        Assert.Equal(0, (await c.PostAsync("/signIn", "id=1&integrate=10")).Code);
        // Two accepted sign-ins at 10 points each; the refused one added nothing.
        Assert.Equal(start + 20, await points());

        clock.Now = clock.Now.AddDays(8); // beyond the token's lifetime
        Assert.Equal(401, (await c.GetAsync("/student/queryById", "id=1&")).Code);
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
