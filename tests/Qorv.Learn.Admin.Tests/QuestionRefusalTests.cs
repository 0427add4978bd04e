/*
 * Posts question forms to the editor of a running ConsoleServer as a signed-in teacher and checks
 * both the reply and the database. Cases holds one form per fault with the exact reason expected,
 * and the first test sends them in turn to a single server. The second test follows one line
 * connection through a refusal, a save, an edit page and a move to another bank, so its steps
 * build on each other and must stay in order. Both start without seed data, so the row counts come
 * from the test's own posts.
 */
using System.Net;
using Microsoft.EntityFrameworkCore;

namespace Qorv.Learn.Admin.Tests;

/// <summary>The editor refuses what the app could not show or grade, with the reason, and writes nothing: the form as a
/// browser posts it, one row per fault.</summary>
public sealed class QuestionRefusalTests
{
    private const string Pic = "questions/sign-1.png"; // a stored picture (the seed's)

    /// <summary>
    /// Starts from a kind, a stem and a score of 2 and lets the given fields overwrite them. That
    /// is how a case can replace the stem with blanks or the score with "0" while the others stay
    /// free of those faults.
    /// </summary>
    private static Dictionary<string, string> Form(string kind, params (string key, string value)[] fields)
    {
        var form = new Dictionary<string, string> { ["kind"] = kind, ["stem"] = "题干", ["score"] = "2" };
        foreach (var (k, v) in fields) form[k] = v;
        return form;
    }

    /// <summary>
    /// Each form should hold just the one fault its row names, since a single reason is compared.
    /// In line connections pairA holds the letter of the right row joined to left row A; in
    /// ordering questions slot1 holds the option letter that comes first. The reason must match the
    /// page's text to the character, quotation marks included.
    /// </summary>
    private static readonly (string name, Dictionary<string, string> form, string reason)[] Cases =
    [
        ("a choice with no right answer", Form("1", ("optionA", "甲"), ("optionB", "乙")), "请选出正确答案"),
        ("a right answer on an empty option", Form("1", ("optionA", "甲"), ("optionB", "乙"), ("right", "D")), "答案 D 不是已有的选项"),
        ("a choice with one option", Form("2", ("optionA", "甲"), ("right", "A")), "选择题至少要有两个选项"),
        ("true/false with neither", Form("3"), "请选择“正确”或“错误”"),
        ("an empty stem", Form("1", ("stem", "  "), ("optionA", "甲"), ("optionB", "乙"), ("right", "A")), "题干为空"),
        ("a score of 0", Form("1", ("score", "0"), ("optionA", "甲"), ("optionB", "乙"), ("right", "A")), "默认分值须在 1 到 100 之间"),
        ("a score that is not a number", Form("1", ("score", "两分"), ("optionA", "甲"), ("optionB", "乙"), ("right", "A")), "默认分值须是整数"),
        ("a stem picture outside the server's files", Form("7", ("stemPicture", "../../etc/passwd.png"), ("optionA", "甲"), ("optionB", "乙"), ("right", "A")),
            "题干图片的地址不正确，请重新上传"),
        ("drawing without its picture", Form("7", ("optionA", "甲"), ("optionB", "乙"), ("right", "A")), "识图题须有题干图片"),
        ("matching without its picture", Form("5", ("optionA", Pic), ("optionB", Pic), ("right", "A")), "图片匹配题须有题干图片"),
        ("matching with a text option", Form("5", ("stemPicture", Pic), ("optionA", Pic), ("optionB", "乙"), ("right", "A")), "选项 B 须是上传的图片"),
        ("line connection joining a right row twice",
            Form("4", ("optionA", Pic), ("optionB", Pic), ("rightTextA", "甲"), ("rightTextB", "乙"), ("pairA", "B"), ("pairB", "B")),
            "右侧 B 行被连了两次（左侧 A 和 B）"),
        ("line connection with a left row unjoined",
            Form("4", ("optionA", Pic), ("optionB", Pic), ("rightTextA", "甲"), ("rightTextB", "乙"), ("pairA", "B")), "左侧 B 行还没有连线"),
        ("line connection with a right row left over",
            Form("4", ("optionA", Pic), ("optionB", Pic), ("rightTextA", "甲"), ("rightTextB", "乙"), ("rightTextC", "丙"), ("pairA", "B"), ("pairB", "A")),
            "右侧 C 行“丙”没有连到左侧任何一行"),
        ("line connection text with a comma",
            Form("4", ("optionA", Pic), ("optionB", Pic), ("rightTextA", "甲,乙"), ("rightTextB", "丙"), ("pairA", "B"), ("pairB", "A")),
            "右侧文字“甲,乙”不能含有英文逗号或冒号"),
        ("line connection with a gap on the left",
            Form("4", ("optionA", Pic), ("optionC", Pic), ("rightTextA", "甲"), ("rightTextB", "乙"), ("pairA", "B"), ("pairC", "A")),
            "左侧的行须从 A 起连续填写（B 空着，C 却有）"),
        ("line connection with a text the app takes for a picture",
            Form("4", ("leftTextA", "标志.png"), ("optionB", Pic), ("rightTextA", "甲"), ("rightTextB", "乙"), ("pairA", "B"), ("pairB", "A")),
            "左侧 A 的文字“标志.png”会被当作图片地址"),
        ("line connection with an SVG on the left",
            Form("4", ("optionA", "svg/sign-helmet.svg"), ("optionB", Pic), ("rightTextA", "甲"), ("rightTextB", "乙"), ("pairA", "B"), ("pairB", "A")),
            "左侧 A 的图片须是 PNG、JPG 或 GIF"),
        ("line connection with a picture and a text in one row",
            Form("4", ("optionA", Pic), ("leftTextA", "禁止吸烟"), ("optionB", Pic), ("rightTextA", "甲"), ("rightTextB", "乙"), ("pairA", "B"), ("pairB", "A")),
            "左侧 A 行请只填图片或文字中的一种"),
        ("ordering with a letter that is not an option",
            Form("6", ("optionA", Pic), ("optionB", Pic), ("optionC", Pic), ("slot1", "C"), ("slot2", "E"), ("slot3", "A")), "排序答案中的 E 不是已有的选项"),
        ("ordering with a piece twice",
            Form("6", ("optionA", Pic), ("optionB", Pic), ("optionC", Pic), ("slot1", "B"), ("slot2", "B"), ("slot3", "A")), "排序答案中的 B 出现了两次"),
        ("ordering with a position missing",
            Form("6", ("optionA", Pic), ("optionB", Pic), ("optionC", Pic), ("slot1", "B"), ("slot2", "A")), "排序题有 3 张图片，答案排了 2 个位置"),
        ("fill-in with fewer answers than blanks", Form("8", ("stem", "提、()、瞄、压，火警电话是()。"), ("blanks", "拔")), "题干有 2 个空，答案只有 1 个"),
        ("fill-in with an empty blank between", Form("8", ("stem", "()、()和()"), ("blanks", "甲\n\n乙")), "填空题有空着的答案"),
        ("fill-in without a blank", Form("8", ("stem", "火警电话是多少？"), ("blanks", "119")), "填空题的题干没有空（）"),
        ("fill-in with a bar in an answer", Form("8", ("stem", "()"), ("blanks", "a|b")), "填空答案不能含有“|”"),
    ];

    [Fact]
    public async Task Each_fault_is_refused_with_its_reason_and_nothing_is_written()
    {
        await using var server = await ConsoleServer.StartAsync(seed: false);
        var bank = await QuestionEditorTests.AddBankAsync(server, "安全教育");
        using var teacher = await AddTeacherAsync(server);
        var page = $"/admin/banks/questions?bank={bank}&kind=1";
        // One form token is taken up front and reused for every post, so the page is not fetched
        // again for each case.
        var token = await teacher.TokenAsync(page);
        // Mismatches are collected rather than asserted one by one, so a single run lists every
        // case that went wrong.
        var wrong = new List<string>();
        foreach (var (name, form, reason) in Cases)
        {
            // The bank's id is known only once the server runs, so it is added here to the
            // dictionaries held in the static Cases.
            form["bank"] = bank.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var reply = await teacher.SubmitAsync(page, form, "/admin/banks/questions?handler=Save", token);
            // When the page shows no alert the group is an empty string, which matches no expected
            // reason and so counts as a mismatch. The text is HTML-decoded before it is compared.
            var shown = System.Text.RegularExpressions.Regex.Match(reply.Body, "<p class=\"note danger\" role=\"alert\">([^<]*)</p>").Groups[1].Value;
            if (reply.Status != HttpStatusCode.BadRequest || System.Net.WebUtility.HtmlDecode(shown) != reason)
                wrong.Add($"{name}: {(int)reply.Status} “{System.Net.WebUtility.HtmlDecode(shown)}”, expected “{reason}”");
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
        // QuestionBank holds one row per question, with bankId pointing to its bank, so zero means
        // that no question was stored. The bank added above does not count here.
        Assert.Equal(0, await server.QueryAsync(db => db.QuestionBank.CountAsync()));
        // Only actions starting with 题目 are counted, so entries made for the bank or the teacher
        // cannot upset the zero.
        Assert.Equal(0, await server.QueryAsync(db => db.AuditEntry.CountAsync(a => a.action.StartsWith("题目"))));
    }

    [Fact]
    public async Task The_form_keeps_what_was_typed_after_a_refusal_a_line_connection_may_have_text_on_the_left_moves_to_another_bank_and_a_missing_bank_is_refused()
    {
        await using var server = await ConsoleServer.StartAsync(seed: false);
        var bank = await QuestionEditorTests.AddBankAsync(server, "安全教育");
        using var teacher = await AddTeacherAsync(server);
        var page = $"/admin/banks/questions?bank={bank}&kind=4";
        // Both left rows are joined to right row A, which is the fault that gets this form
        // refused. The checks below then look for the typed stem, picture and right text in the
        // returned page.
        var form = Form("4", ("bank", bank.ToString(System.Globalization.CultureInfo.InvariantCulture)), ("stem", "连线：标志与含义"),
            ("optionA", Pic), ("optionB", Pic), ("rightTextA", "禁止吸烟"), ("rightTextB", "当心触电"), ("pairA", "A"), ("pairB", "A"));
        var reply = await teacher.SubmitAsync(page, form, "/admin/banks/questions?handler=Save");
        Assert.Equal(HttpStatusCode.BadRequest, reply.Status);
        Assert.Contains("连线：标志与含义</textarea>", reply.Body);
        Assert.Contains($"name=\"optionB\" value=\"{Pic}\"", reply.Body);
        Assert.Contains("value=\"当心触电\"", reply.Body);

        // Text on the left (as a matching question imported from GIFT has it) is stored in the option field.
        var texts = Form("4", ("bank", bank.ToString(System.Globalization.CultureInfo.InvariantCulture)), ("stem", "灭火器与火灾类型连线"),
            ("leftTextA", "水基灭火器"), ("leftTextB", "干粉灭火器"), ("rightTextA", "可燃气体火灾"), ("rightTextB", "固体物质火灾"), ("pairA", "B"), ("pairB", "A"));
        var saved = await teacher.SubmitAsync(page, texts, "/admin/banks/questions?handler=Save");
        Assert.StartsWith("/admin/banks/questions/", saved.Redirect);
        var q = await server.QueryAsync(db => db.QuestionBank.SingleAsync());
        // Left A is joined to right row B, so its pair is 固体物质火灾, and left B takes right row A,
        // 可燃气体火灾. The answer is written in the order of the left rows, while "BA" keeps the right
        // column as the form had it.
        Assert.Equal(("水基灭火器", "干粉灭火器", "A:固体物质火灾,B:可燃气体火灾", "BA"), (q.optionA, q.optionB, q.answer, q.randomOrder));
        var edit = await teacher.GetAsync(saved.Redirect!);
        Assert.Contains("name=\"leftTextB\" value=\"干粉灭火器\"", edit.Body);
        Assert.Contains("<span class=\"sv-wire-text\">水基灭火器</span>", edit.Body);

        // Saved again with another bank and nothing else changed, it moves (in place).
        var other = await QuestionEditorTests.AddBankAsync(server, "灭火器");
        texts["bank"] = other.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Posts to the saved question's own address. SingleAsync below would throw if this had
        // added a second question instead of changing the first.
        var moved = await teacher.SubmitAsync(saved.Redirect!, texts, saved.Redirect + "?handler=Save");
        Assert.Equal(saved.Redirect, moved.Redirect);
        Assert.Equal(other, await server.QueryAsync(db => db.QuestionBank.Select(x => x.bankId).SingleAsync()));
        // SingleAsync also demands exactly one move entry, so a move logged twice or not at all
        // fails here.
        var audit = await server.QueryAsync(db => db.AuditEntry.Where(a => a.action == "题目.移动").Select(a => a.before + " → " + a.after).SingleAsync());
        Assert.Equal("题库：安全教育 → 题库：灭火器", audit);

        form["bank"] = "999";
        // Mends the pairing that got this form refused earlier (A to A, B to B), leaving the
        // unknown bank 999 as the fault to report.
        form["pairB"] = "B";
        reply = await teacher.SubmitAsync(page, form, "/admin/banks/questions?handler=Save");
        Assert.Equal(HttpStatusCode.BadRequest, reply.Status);
        Assert.Contains("请选择题库", reply.Body);
        // Still the one question saved above; the refused post added nothing.
        Assert.Equal(1, await server.QueryAsync(db => db.QuestionBank.CountAsync()));
    }

    /// <summary>
    /// Creates a staff member with the Teacher role and returns a client signed in as that person.
    /// The caller owns the client and disposes it.
    /// </summary>
    private static async Task<ConsoleClient> AddTeacherAsync(ConsoleServer server)
    {
        await server.AddStaffAsync("wang", "Teach@Console1", Server.Data.StaffRoles.Teacher);
        return await server.SignInAsync("wang", "Teach@Console1");
    }
}
