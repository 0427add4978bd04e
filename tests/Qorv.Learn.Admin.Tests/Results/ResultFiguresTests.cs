using Qorv.Learn.Admin.PaperResults;

namespace Qorv.Learn.Admin.Tests.Results;

/// <summary>
/// The figures of <see cref="ResultsSchool"/>'s seven attempts, worked out by hand, against what the database computes
/// (on SQLite here, on PostgreSQL under scripts/test-postgres.sh).
///
/// Scores in the order stored: a1 25, a2 75, a3 75, a4 50, a5 25, a6 25, a7 100 (a1 and a7 are one student).
/// Highest first, equal scores in the order stored: a7 100, a2 75, a3 75, a4 50, a1 25, a5 25, a6 25.
/// 27 % of 7 is 1.89, so each group holds 2: high {a7, a2} (a3 ties a2 at 75 but came later), low {a5, a6} (a1 ties them
/// at 25 but came earlier, so counts as higher).
/// </summary>
public sealed class ResultFiguresTests : IAsyncLifetime
{
    private ConsoleServer _server = null!;
    private ResultsSchool _school = null!;

    public async Task InitializeAsync()
    {
        _server = await ConsoleServer.StartAsync(seed: false);
        _school = await ResultsSchool.WriteAsync(_server.Server.Services);
        // A practice attempt counts nowhere.
        await _school.AddPracticeAsync(_server.Server.Services);
    }

    public async Task DisposeAsync() => await _server.DisposeAsync();

    public static TheoryData<string, long, long, double, double, int, int, long> Summaries => new()
    {
        // whole paper: 7 attempts by 6 students; mean 375/7; median of 25 25 25 50 75 75 100 (odd) is 50; 4 pass (a4 is on the mark)
        { "all", 7, 6, 375 / 7.0, 50, 100, 25, 4 },
        // 消防1班: a1 25, a2 75, a4 50, a7 100 by 3 students; median of 25 50 75 100 (even) is (50 + 75) / 2
        { "消防1班", 4, 3, 62.5, 62.5, 100, 25, 3 },
        // 消防2班: a3 75, a5 25, a6 25; median 25; only a3 passes
        { "消防2班", 3, 3, 125 / 3.0, 25, 75, 25, 1 },
    };

    [Theory]
    [MemberData(nameof(Summaries))]
    public async Task Summary_figures_match_the_hand_worked_ones(string group, long attempts, long takers, double mean, double median,
        int highest, int lowest, long passed)
    {
        var scope = ResultScope.Everything;
        var whole = await _server.QueryAsync(db => PaperStatistics.SummaryAsync(db, scope, _school.PaperId, null, ResultsSchool.PassScore, default));
        var byClass = await _server.QueryAsync(db => PaperStatistics.ByClassAsync(db, scope, _school.PaperId, ResultsSchool.PassScore, default));
        var s = group == "all" ? whole : byClass.Single(c => c.ClassName == group).Summary;
        Assert.Equal((attempts, takers, highest, lowest, passed), (s.Attempts, s.Takers, s.Highest, s.Lowest, s.Passed));
        Assert.Equal(mean, s.Mean!.Value, 9);
        Assert.Equal(median, s.Median!.Value, 9);
        Assert.Equal((double)passed / attempts, s.PassRate!.Value, 9);
        // The same class alone, through the class filter.
        if (group != "all")
        {
            var classId = byClass.Single(c => c.ClassName == group).ClassId;
            var alone = await _server.QueryAsync(db => PaperStatistics.SummaryAsync(db, scope, _school.PaperId, classId, ResultsSchool.PassScore, default));
            Assert.Equal(s, alone);
        }
    }

    [Fact]
    public async Task The_histogram_counts_each_band_and_the_full_mark_lands_in_the_last()
    {
        var counts = await _server.QueryAsync(db => PaperStatistics.ScoreCountsAsync(db, ResultScope.Everything, _school.PaperId, null, default));
        Assert.Equal([new(25, 3), new(50, 1), new(75, 2), new(100, 1)], counts);
        var bands = ScoreHistogram.Bands(counts, 100);
        Assert.Equal(["0–9", "10–19", "20–29", "30–39", "40–49", "50–59", "60–69", "70–79", "80–89", "90–100"], bands.Select(b => b.Label));
        Assert.Equal([0L, 0, 3, 0, 0, 1, 0, 2, 0, 1], bands.Select(b => b.Count));
        // A small paper gets a bar per score.
        Assert.Equal(["0", "1", "2"], ScoreHistogram.Bands([new(2, 1)], 2).Select(b => b.Label));
    }

    public static TheoryData<int, int, int, double?, string, string> Items => new()
    {
        // question, right of 7, unanswered of 7, discrimination (high group share right − low group's), commonest wrong answers, flags
        { 1, 4, 0, 1.0, "B×2 C×1", "" },
        { 2, 3, 0, 1.0, "A×4", "" },
        { 3, 4, 0, 1.0, "A×3", "" },
        // right in a7, a3, a5, a6: high {a7 right, a2 wrong} 0.5, low {a5, a6 right} 1.0; a1 sent nothing, a4 an empty text
        { 4, 4, 2, -0.5, "119|110×1", "reversed" },
        { 5, 7, 0, 0.0, "", "easy" },
        { 6, 0, 0, 0.0, "B×7", "hard" },
    };

    [Theory]
    [MemberData(nameof(Items))]
    public async Task Item_analysis_matches_the_hand_worked_one(int question, int right, int unanswered, double? index, string wrong, string flags)
    {
        var report = await _server.QueryAsync(db => ItemAnalysis.AnalyseAsync(db, ResultScope.Everything, _school.PaperId, null, default));
        Assert.Equal((7L, 2L), (report.Attempts, report.GroupSize));
        var item = report.Items.Single(i => i.QuestionId == _school.QuestionIds[question]);
        Assert.Equal(question, item.Position);
        Assert.Equal((7L, (long)right, (long)unanswered), (item.Attempts, item.Right, item.Unanswered));
        Assert.Equal(index!.Value, item.Discrimination!.Value, 9);
        Assert.Equal(wrong, string.Join(" ", item.WrongAnswers.Select(w => $"{w.Answer}×{w.Count}")));
        var shown = new[] { (item.TooHard, "hard"), (item.TooEasy, "easy"), (item.Reversed, "reversed") }.Where(f => f.Item1).Select(f => f.Item2);
        Assert.Equal(flags, string.Join(" ", shown));
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 1)]
    [InlineData(4, 2)]
    [InlineData(7, 2)]
    [InlineData(100, 27)]
    [InlineData(101, 28)]
    public void Each_group_is_27_percent_of_the_attempts_rounded_up(long attempts, long group) =>
        Assert.Equal(group, ItemAnalysis.GroupSize(attempts));

    [Fact]
    public async Task A_class_alone_gets_groups_of_its_own_size_and_a_paper_without_attempts_no_items()
    {
        var report = await _server.QueryAsync(db => ItemAnalysis.AnalyseAsync(db, ResultScope.Everything, _school.PaperId, _school.ClassIds[2], default));
        // 消防2班 alone: a3 75, a5 25, a6 25; 27 % of 3 rounds up to 1: high {a3}, low {a6}.
        Assert.Equal((3L, 1L), (report.Attempts, report.GroupSize));
        Assert.Equal([1.0, 1.0, 0.0, 0.0, 0.0, 0.0], report.Items.Select(i => i.Discrimination!.Value));
        var none = await _server.QueryAsync(db => ItemAnalysis.AnalyseAsync(db, ResultScope.Everything, _school.EmptyPaperId, null, default));
        Assert.Equal((0L, 0L, 0), (none.Attempts, none.GroupSize, none.Items.Count));
    }
}
