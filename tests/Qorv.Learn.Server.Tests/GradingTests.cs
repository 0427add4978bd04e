/*
 * Runs the grading library's shared case table through the HTTP endpoint, so both judges are held
 * to the same expected results. The questions are inserted straight into the server's database,
 * then each answer is sent by a signed-in client. A row holds question type, stored answer, given
 * answer, random-order flag, options and expected verdict, in that order.
 */
using Microsoft.Extensions.DependencyInjection;
using Qorv.Learn.Grading.Tests;
using Qorv.Learn.Server.Data;

namespace Qorv.Learn.Server.Tests;

/// <summary>The shared table of judging cases, run against the running server: each case becomes a question
/// in the database and "/examination/getCorrect" judges the case's answer to it.</summary>
public class GradingTests(ServerFixture fx) : IClassFixture<ServerFixture>
{
    [Fact]
    public async Task The_server_judges_every_case_of_the_shared_table_as_the_library_does()
    {
        var cases = GradingCases.All.Select(row => row).ToList();
        var ids = new List<int>();
        using (var scope = fx.Server.Services.CreateScope())
        {
            var db = scope.ServiceProvider.GetRequiredService<LearnDbContext>();
            var banks = cases.Select(c =>
            {
                var options = GradingCases.Options((string?)c[4]);
                return new QuestionBank
                {
                    questionType = (string)c[0], answer = (string?)c[1], randomOrder = (string?)c[3],
                    questionStem = "judging case", optionA = options[0], optionB = options[1], optionC = options[2],
                    optionD = options[3], optionE = options[4], availableFlag = "1", delFlag = "0",
                };
            }).ToList();
            db.QuestionBank.AddRange(banks);
            await db.SaveChangesAsync();
            // The ids exist only after SaveChangesAsync; they are kept in case order because the
            // loop below pairs ids[i] with cases[i].
            ids.AddRange(banks.Select(b => b.id));
        }

        using var client = await fx.SignInAsync();
        var failures = new List<string>();
        for (var i = 0; i < cases.Count; i++)
        {
            var given = (string?)cases[i][2];
            // A null answer leaves the parameter out, while an empty one is sent as an empty
            // value.
            var query = $"questionBankId={ids[i]}" + (given is null ? "" : "&studentAnswer=" + Uri.EscapeDataString(given));
            var reply = await client.GetAsync("/examination/getCorrect", query);
            Assert.Equal(0, reply.Code);
            var expected = (bool)cases[i][5];
            // Mismatches are gathered so that one run reports them all.
            if (reply.Data!.GetValue<bool>() != expected)
                failures.Add($"kind {cases[i][0]}, stored \"{cases[i][1]}\", given \"{given}\": server says {!expected}");
        }
        Assert.Empty(failures);
    }
}
