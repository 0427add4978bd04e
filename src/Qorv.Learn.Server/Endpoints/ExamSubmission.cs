using System.Globalization;
using System.Text.Json;
using Qorv.Learn.Server.Http;

namespace Qorv.Learn.Server.Endpoints;

/// <summary>A submitted paper as read from the request: what the grading and the write need, checked.</summary>
public sealed record ExamSubmission(int PaperId, IReadOnlyDictionary<int, string?> Answers, int Seconds, string CompleteFlag,
    string Type, int Mode, string? AttemptKey)
{
    public const int MaxAttemptKey = 64;

    public bool Practice => Type == ExaminationEndpoints.PracticeType;

    public static ExamSubmission Parse(RequestForm f)
    {
        var paperId = f.Required("paperId");
        var answers = ParseAnswers(f.Text("questionJson") ?? throw ApiException.Missing("questionJson"));
        var seconds = ParseDuration(f.Text("testTime"));
        var completeFlag = f.NonEmpty("completeFlag")?.Trim() ?? "0";
        if (completeFlag is not ("0" or "1")) throw ApiException.BadParameter("completeFlag");
        var type = f.NonEmpty("type") is { } t ? Limits.PlainName(t, Limits.ExamType, "type") : "2";
        // The app sends type 2 for every attempt and says "practice=1" for practice (a parameter a
        // server that does not know it ignores); the attempt is stored as practice either way.
        var practice = f.NonEmpty("practice")?.Trim();
        if (practice is not (null or "0" or "1")) throw ApiException.BadParameter("practice");
        if (practice == "1") type = ExaminationEndpoints.PracticeType;
        var mode = f.Int("examinationMode") ?? 2;
        var attemptKey = f.NonEmpty("attemptKey")?.Trim();
        if (attemptKey is { Length: > MaxAttemptKey }) throw ApiException.BadParameter("attemptKey");
        return new ExamSubmission(paperId, answers, seconds, completeFlag, type, mode, attemptKey);
    }

    /// <summary>Question id to the student's answer, from the submitted answer document.</summary>
    public static Dictionary<int, string?> ParseAnswers(string questionJson)
    {
        var result = new Dictionary<int, string?>();
        try
        {
            using var doc = JsonDocument.Parse(questionJson);
            if (doc.RootElement.ValueKind != JsonValueKind.Array) throw Malformed();
            foreach (var item in doc.RootElement.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Object) throw Malformed();
                if (!item.TryGetProperty("id", out var idEl)) continue;
                int id;
                if (idEl.ValueKind == JsonValueKind.Number && idEl.TryGetInt32(out var n)) id = n;
                else if (idEl.ValueKind == JsonValueKind.String && int.TryParse(idEl.GetString(), out var m)) id = m;
                else throw Malformed();
                string? answer = null;
                if (item.TryGetProperty("studentAnswer", out var a))
                    answer = a.ValueKind switch
                    {
                        JsonValueKind.String => a.GetString(),
                        JsonValueKind.Null => null,
                        JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => a.GetRawText(),
                        _ => throw Malformed(),
                    };
                if (answer is not null && (answer.Length > Limits.Answer || !Limits.WellFormed(answer)))
                    throw new ApiException(ResultCode.BadRequest, $"每题答案不能超过{Limits.Answer}个字符，且须为有效文字", 400);
                result.TryAdd(id, answer);
            }
        }
        catch (JsonException)
        {
            throw Malformed();
        }
        catch (InvalidOperationException)
        {
            // A string the reader cannot turn into text (a lone UTF-16 surrogate escape).
            throw Malformed();
        }
        return result;
    }

    private static ApiException Malformed() => new(ResultCode.BadRequest, "答卷 questionJson 的格式不正确", 400);

    /// <summary>"HH:mm:ss" (or a plain number of seconds) to seconds.</summary>
    public static int ParseDuration(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return 0;
        var t = text.Trim();
        long seconds = -1;
        if (int.TryParse(t, NumberStyles.None, CultureInfo.InvariantCulture, out var plain)) seconds = plain;
        else
        {
            var parts = t.Split(':');
            if (parts.Length is 2 or 3 && parts.All(p => int.TryParse(p, NumberStyles.None, CultureInfo.InvariantCulture, out _)))
            {
                var n = parts.Select(p => (long)int.Parse(p, CultureInfo.InvariantCulture)).ToArray();
                seconds = parts.Length == 3 ? n[0] * 3600 + n[1] * 60 + n[2] : n[0] * 60 + n[1];
            }
        }
        // A paper takes minutes or hours; a week is far beyond any of them.
        if (seconds is < 0 or > MaxTestSeconds) throw ApiException.BadParameter("testTime");
        return (int)seconds;
    }

    private const long MaxTestSeconds = 7 * 24 * 3600;

    public static string FormatDuration(int seconds) =>
        $"{seconds / 3600:00}:{seconds / 60 % 60:00}:{seconds % 60:00}";
}
