using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;
using Qorv.Learn.Server.Data;
using Qorv.Learn.Server.Services;

namespace Qorv.Learn.Server.Tests;

/// <summary>A student's own place by points: from the points kept in memory, with the student's own current ones.</summary>
public class RankingTests
{
    [Theory]
    // points in descending order, the points asked about, students above
    [InlineData(new[] { 90, 80, 80, 70 }, 80, 1)]
    [InlineData(new[] { 90, 80, 80, 70 }, 100, 0)]
    [InlineData(new[] { 90, 80, 80, 70 }, 0, 4)]
    [InlineData(new[] { 90, 80, 80, 70 }, 75, 3)]
    [InlineData(new int[0], 5, 0)]
    public void Students_above_are_those_with_more_points(int[] descending, int points, int above) =>
        Assert.Equal(above, PointsRanking.CountAbove(descending, points));

    [Fact]
    public async Task A_student_s_place_counts_the_students_with_more_points_and_follows_their_own_points_at_once()
    {
        await using var own = await OwnServer.StartAsync();
        using (var scope = own.Server.Services.CreateScope())
        {
            var db = scope.ServiceProvider.GetRequiredService<LearnDbContext>();
            // demo 90 by the seed; three classmates above, one level with demo.
            await db.Student.Where(s => s.account == "s01" || s.account == "s02" || s.account == "s03").ExecuteUpdateAsync(u => u.SetProperty(s => s.integrate, 95));
            await db.Student.Where(s => s.account == "s04").ExecuteUpdateAsync(u => u.SetProperty(s => s.integrate, 90));
            await db.Student.Where(s => s.account != "demo" && s.account != "s01" && s.account != "s02" && s.account != "s03" && s.account != "s04")
                .ExecuteUpdateAsync(u => u.SetProperty(s => s.integrate, 10));
        }
        using var anonymous = own.Anonymous();
        var login = await anonymous.PostAsync("/login", $"username=demo&password={Passwords.EncryptSignInPassword(SeedSettings.DemoPassword)}");
        using var c = own.Anonymous();
        c.SetToken("Bearer", login.Data!["token"]!.GetValue<string>());
        var me = (await c.GetAsync("/student/queryById", "id=1&")).Data!;
        Assert.Equal((90, 4), (me["integrate"]!.GetValue<int>(), me["Index"]!.GetValue<int>()));
        // The daily sign-in's 10 points take demo past s01…s03 at once (their points are kept for a few seconds, demo's own are not).
        Assert.Equal(0, (await c.PostAsync("/signIn", "id=1&integrate=10")).Code);
        me = (await c.GetAsync("/student/queryById", "id=1&")).Data!;
        Assert.Equal((100, 1), (me["integrate"]!.GetValue<int>(), me["Index"]!.GetValue<int>()));
    }
}
