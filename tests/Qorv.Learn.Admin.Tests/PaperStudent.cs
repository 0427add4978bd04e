using System.Net.Http.Json;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Extensions.DependencyInjection;
using Qorv.Learn.Admin.Audit;
using Qorv.Learn.Admin.Questions;
using Qorv.Learn.Server.Data;

namespace Qorv.Learn.Admin.Tests;

/// <summary>The student API's paper calls as the app makes them: the list, opening a paper, handing it in, the report.</summary>
public sealed class PaperStudent(StudentApi api)
{
    public sealed record Opened(int Code, string? Message, List<(int id, string kind, int score, string answer)> Questions);

    /// <summary>The ids of the papers the student's test list shows.</summary>
    public async Task<List<int>> ListAsync()
    {
        var reply = await api.Http.GetFromJsonAsync<JsonObject>("/examinationPaper/getStudentPage?current=1&size=100");
        Assert.Equal(0, reply!["code"]!.GetValue<int>());
        return reply["data"]!["records"]!.AsArray().Select(p => p!["id"]!.GetValue<int>()).ToList();
    }

    public async Task<Opened> OpenAsync(int paperId)
    {
        var reply = await Post("/examinationPaper/getExaminationPaper", new() { ["id"] = paperId.ToString() });
        var code = reply["code"]!.GetValue<int>();
        var list = code != 0 ? [] : reply["data"]!["list"]!.AsArray().Select(q => (q!["id"]!.GetValue<int>(),
            q["questionType"]!.GetValue<string>(), q["score"]!.GetValue<int>(), q["answer"]?.GetValue<string>() ?? "")).ToList();
        return new Opened(code, reply["message"]?.GetValue<string>(), list);
    }

    /// <summary>Hands the paper in with the answers given (question id to answer); the envelope's code and data.</summary>
    public async Task<(int code, string? message, JsonNode? data)> SubmitAsync(int paperId, Dictionary<int, string> answers, bool practice = false)
    {
        var json = JsonSerializer.Serialize(answers.Select(a => new { id = a.Key, studentAnswer = a.Value }));
        var reply = await Post("/examination/saveExamination", new()
        {
            ["paperId"] = paperId.ToString(), ["questionJson"] = json, ["testTime"] = "00:05:00", ["completeFlag"] = "0",
            ["type"] = "2", ["practice"] = practice ? "1" : "0", ["examinationMode"] = "2", ["attemptKey"] = Guid.NewGuid().ToString("N"),
        });
        return (reply["code"]!.GetValue<int>(), reply["message"]?.GetValue<string>(), reply["data"]);
    }

    /// <summary>The report's rows of an attempt: question id, the answer given, right or not, points earned.</summary>
    public async Task<(int score, List<(int id, string? answer, string? right, string? points)> rows)> ReportAsync(int attemptId)
    {
        var reply = await api.Http.GetFromJsonAsync<JsonObject>($"/examination/getReport?id={attemptId}");
        Assert.Equal(0, reply!["code"]!.GetValue<int>());
        var rows = reply["data"]!["list"]!.AsArray().Select(r => (r!["bank_id"]!.GetValue<int>(), r["answer"]?.GetValue<string>(),
            r["correct_flag"]?.GetValue<string>(), r["fraction"]?.GetValue<string>())).ToList();
        return (reply["data"]!["examination"]!["testScore"]!.GetValue<int>(), rows);
    }

    private async Task<JsonObject> Post(string path, Dictionary<string, string> form)
    {
        var reply = await api.Http.PostAsync(path, new FormUrlEncodedContent(form));
        Assert.True((int)reply.StatusCode < 500, $"{path} answered {(int)reply.StatusCode}");
        return (await reply.Content.ReadFromJsonAsync<JsonObject>())!;
    }

    /// <summary>Imports the sample GIFT file into the bank 安全教育 (its categories make 安全教育/消防安全 with 7 questions:
    /// 2 single choice, 1 multiple choice, 2 true/false, 2 fill-ins; and 安全教育/用电安全 with the rest).</summary>
    public static async Task ImportSampleAsync(ConsoleServer server)
    {
        var text = await File.ReadAllTextAsync(Path.Combine(ConsoleDocTests.RepositoryRoot(), "docs", "samples", "questions.gift"));
        using var scope = server.Server.Services.CreateScope();
        var import = scope.ServiceProvider.GetRequiredService<QuestionImport>();
        await import.RunAsync(scope.ServiceProvider.GetRequiredService<LearnDbContext>(), Actor.CommandLine, GiftReader.Read(text), "安全教育",
            "questions.gift", dryRun: false, CancellationToken.None);
    }
}
