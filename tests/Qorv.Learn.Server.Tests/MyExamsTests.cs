using System.Text.Json.Nodes;

namespace Qorv.Learn.Server.Tests;

/// <summary>My exams: its total comes from the kept counts for the app's filters and from the attempts for any other;
/// either way it is the number of attempts the filters match, and the pages list them newest first.</summary>
public class MyExamsTests(ServerFixture fx) : IClassFixture<ServerFixture>
{
    private static string Submission(JsonArray paper, int paperId, string completeFlag, string type, int mode)
    {
        var answers = new JsonArray();
        foreach (var q in paper) answers.Add(new JsonObject { ["id"] = q!["id"]!.GetValue<int>(), ["studentAnswer"] = "Z" });
        return $"questionJson={answers.ToJsonString()}&testTime=00:01:00&paperId={paperId}&completeFlag={completeFlag}&type={type}&examinationMode={mode}";
    }

    [Fact]
    public async Task Totals_and_pages_match_the_attempts_after_simultaneous_submissions()
    {
        using var c = await fx.SignInAsync("s07");
        var paper = (await c.PostAsync("/examinationPaper/getExaminationPaper", "id=2")).Data!["list"]!.AsArray();
        // Several kinds at once, all of them simultaneous (on PostgreSQL each in its own transaction).
        (string complete, string type, int mode, int n)[] kinds = [("0", "2", 2, 12), ("1", "2", 2, 3), ("0", "2", 1, 2), ("0", "3", 2, 2)];
        var sent = kinds.SelectMany(k => Enumerable.Repeat(Submission(paper, 2, k.complete, k.type, k.mode), k.n))
            .Select(body => c.PostAsync("/examination/saveExamination", body));
        Assert.All(await Task.WhenAll(sent), r => Assert.Equal(0, r.Code));

        // (query, attempts it matches): the app's own filters, then ones that are counted.
        (string query, int expected)[] cases =
        [
            ("type=2&completeFlag=0", 14), ("type=2&completeFlag=0&examinationMode=2", 12), ("type=2&completeFlag=0&examinationMode=1", 2),
            ("type=2", 17), ("completeFlag=1", 3), ("type=3", 2), ("", 19), ("examinationMode=-1&type=2&completeFlag=1", 3),
            ("type=2&completeFlag=0&paperId=2", 14), ("type=2&passFlag=1", 0), ("type=9", 0),
        ];
        foreach (var (query, expected) in cases)
        {
            var all = await c.GetAsync("/examination/getExaminationPage", $"current=1&size=100&{query}&");
            Assert.True(expected == all.Data!["total"]!.GetValue<int>(), $"{query}: total {all.Data!["total"]}, expected {expected}");
            var ids = all.Records.Select(r => r!["id"]!.GetValue<int>()).ToList();
            Assert.Equal(expected, ids.Count);
            Assert.Equal(ids.OrderDescending(), ids);
            // Page by page the same attempts in the same order, each once.
            var paged = new List<int>();
            for (var page = 1; page <= (expected + 4) / 5 + 1; page++)
            {
                var reply = await c.GetAsync("/examination/getExaminationPage", $"current={page}&size=5&{query}&");
                Assert.Equal(expected, reply.Data!["total"]!.GetValue<int>());
                paged.AddRange(reply.Records.Select(r => r!["id"]!.GetValue<int>()));
            }
            Assert.Equal(ids, paged);
        }
        // Another student's attempts are not counted with these.
        using var other = await fx.SignInAsync("s08");
        Assert.Equal(0, (await other.GetAsync("/examination/getExaminationPage", "current=1&size=10&type=2&completeFlag=0&")).Data!["total"]!.GetValue<int>());
    }
}
