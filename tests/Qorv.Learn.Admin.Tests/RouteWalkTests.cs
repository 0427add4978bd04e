/*
 * Sends a fixed table of console requests as callers who may not make them, and checks that each
 * is turned away and leaves nothing changed. A ConsoleRoute holds a method, a path and form fields
 * with placeholders; the test fills these with values from a seeded server and builds the list of
 * callers for that route. The two flags of a route decide whether a signed-in teacher of a
 * different class is among them. Requests that were not refused are gathered in a list and
 * asserted after the loop, followed by checks on the audit log, the student's session and the
 * student's name.
 */
using System.Net;
using Microsoft.EntityFrameworkCore;
using Qorv.Learn.Server.Data;

namespace Qorv.Learn.Admin.Tests;

/// <summary>One page or form of the console. In paths, {student} and {class} are a student and a class another
/// teacher is responsible for, {attempt} an attempt of that student, {staff} a staff account, {kept} and {sheet} an import's kept file and passwords.</summary>
public sealed record ConsoleRoute(string Method, string Path, Dictionary<string, string>? Fields = null, bool AdminOnly = false,
    bool ClassScoped = false);

/// <summary>Every console page and form, tried as nobody, with a student's token, as a teacher on another teacher's
/// class and with a forged form token: each is refused and nothing changes.</summary>
public sealed class RouteWalkTests
{
    /// <summary>Every page and form of the console. A new page adds its entries here.</summary>
    public static readonly ConsoleRoute[] Routes =
    [
        new("GET", "/admin/home"),
        new("GET", "/admin/staff", AdminOnly: true),
        new("POST", "/admin/staff", new() { ["account"] = "intruder", ["name"] = "x", ["role"] = "admin", ["password"] = "Intrude@Console9" }, AdminOnly: true),
        new("GET", "/admin/staff/{staff}", AdminOnly: true),
        new("POST", "/admin/staff/{staff}?handler=Save", new() { ["name"] = "x", ["role"] = "admin" }, AdminOnly: true),
        new("POST", "/admin/staff/{staff}?handler=Password", new() { ["password"] = "Intrude@Console9" }, AdminOnly: true),
        new("GET", "/admin/audit", AdminOnly: true),
        new("GET", "/admin/classes"),
        new("POST", "/admin/classes", new() { ["name"] = "入侵班" }, AdminOnly: true),
        new("GET", "/admin/classes/{class}", ClassScoped: true),
        new("POST", "/admin/classes/{class}", new() { ["name"] = "入侵班" }, ClassScoped: true),
        new("GET", "/admin/classes/{class}/export", ClassScoped: true),
        new("GET", "/admin/students"),
        new("POST", "/admin/students", new() { ["number"] = "9999999", ["name"] = "入侵", ["className"] = "{className}" }, ClassScoped: true),
        new("GET", "/admin/students/{student}", ClassScoped: true),
        new("POST", "/admin/students/{student}?handler=Save", new() { ["name"] = "入侵", ["className"] = "{className}" }, ClassScoped: true),
        new("POST", "/admin/students/{student}?handler=Disable", [], ClassScoped: true),
        new("POST", "/admin/students/{student}?handler=Enable", [], ClassScoped: true),
        new("POST", "/admin/students/{student}?handler=Reset", [], ClassScoped: true),
        new("GET", "/admin/import"),
        new("GET", "/admin/import/template"),
        new("POST", "/admin/import?handler=Run", new() { ["kept"] = "{kept}", ["createClasses"] = "true" }, ClassScoped: true),
        new("GET", "/admin/import/passwords/{sheet}", ClassScoped: true),
        new("GET", "/admin/courses"),
        new("POST", "/admin/courses?handler=Add", new() { ["name"] = "入侵课程", ["module"] = "1" }),
        new("GET", "/admin/courses/1"),
        new("POST", "/admin/courses/1?handler=Save", new() { ["name"] = "入侵课程", ["module"] = "1" }),
        new("POST", "/admin/courses/1?handler=Publish", new() { ["on"] = "false" }),
        new("POST", "/admin/courses/1?handler=Delete", []),
        new("POST", "/admin/courses/1?handler=Chapter", new() { ["name"] = "入侵章" }),
        new("POST", "/admin/courses/1?handler=Rename", new() { ["entry"] = "1", ["name"] = "入侵" }),
        new("POST", "/admin/courses/1?handler=Move", new() { ["entry"] = "1", ["dir"] = "1" }),
        new("POST", "/admin/courses/1?handler=MoveTo", new() { ["entry"] = "2", ["chapter"] = "4" }),
        new("POST", "/admin/courses/1?handler=PublishEntry", new() { ["entry"] = "1", ["on"] = "false" }),
        new("POST", "/admin/courses/1?handler=DeleteEntry", new() { ["entry"] = "1" }),
        new("POST", "/admin/upload?target=banner-new&back=/admin/banners", new() { ["name"] = "入侵横幅" }),
        new("GET", "/admin/banks"),
        new("GET", "/admin/banks/1"),
        new("GET", "/admin/banks/import"),
        new("POST", "/admin/banks/import?handler=Run", new() { ["kept"] = "{kept}", ["bank"] = "入侵题库" }),
        new("POST", "/admin/banks/import?handler=Check", new() { ["bank"] = "入侵题库" }),
        new("GET", "/admin/banks/import?handler=Template"),
        new("GET", "/admin/banks/1/export"),
        new("GET", "/admin/banks/1/export?handler=Pictures"),
        new("GET", "/admin/banks/questions?bank=1&kind=4"),
        new("GET", "/admin/banks/questions/1"),
        new("POST", "/admin/banks/questions?handler=Save", new() { ["kind"] = "3", ["bank"] = "1", ["stem"] = "入侵", ["right"] = "A", ["score"] = "1" }),
        new("POST", "/admin/banks/questions?handler=Preview", new() { ["kind"] = "3", ["bank"] = "1", ["stem"] = "入侵", ["right"] = "A", ["score"] = "1" }),
        new("POST", "/admin/banks/questions/1?handler=Save", new() { ["kind"] = "3", ["bank"] = "1", ["stem"] = "入侵", ["right"] = "B", ["score"] = "1" }),
        new("POST", "/admin/banks/questions/1?handler=Delete", []),
        new("POST", "/admin/upload?target=question-picture&back=/admin/banks", []),
        new("GET", "/admin/papers"),
        new("POST", "/admin/papers?handler=Add", new() { ["name"] = "入侵试卷", ["minutes"] = "30", ["passScore"] = "0" }),
        new("GET", "/admin/papers/1"),
        new("POST", "/admin/papers/1?handler=Save", new() { ["name"] = "入侵", ["minutes"] = "30", ["passScore"] = "0" }),
        new("POST", "/admin/papers/1?handler=Publish", new() { ["on"] = "false" }),
        new("POST", "/admin/papers/1?handler=Points", new() { ["points-1"] = "99" }),
        new("POST", "/admin/papers/1?handler=Remove", new() { ["question"] = "1" }),
        new("POST", "/admin/papers/1?handler=Move", new() { ["question"] = "1", ["step"] = "1" }),
        new("POST", "/admin/papers/1?handler=Rules", new() { ["count-1"] = "1", ["points-1"] = "1" }),
        new("GET", "/admin/papers/1/pick"),
        new("POST", "/admin/papers/1/pick", new() { ["ids"] = "1" }),
        new("GET", "/admin/resources"),
        new("POST", "/admin/resources?handler=Case", new() { ["name"] = "入侵案例", ["module"] = "1", ["html"] = "<p>x</p>" }),
        new("GET", "/admin/resources/1"),
        new("GET", "/admin/resources/1/preview"),
        new("POST", "/admin/resources/1?handler=Save", new() { ["name"] = "入侵", ["module"] = "1" }),
        new("POST", "/admin/resources/1?handler=Page", new() { ["html"] = "<p>入侵</p>" }),
        new("POST", "/admin/resources/1?handler=Publish", new() { ["on"] = "false" }),
        new("POST", "/admin/resources/1?handler=Delete", []),
        new("GET", "/admin/categories"),
        new("POST", "/admin/categories?handler=Add", new() { ["parent"] = "0", ["name"] = "入侵模块" }),
        new("POST", "/admin/categories?handler=Rename", new() { ["id"] = "1", ["name"] = "入侵" }),
        new("POST", "/admin/categories?handler=Move", new() { ["id"] = "1", ["dir"] = "1" }),
        new("POST", "/admin/categories?handler=Delete", new() { ["id"] = "1" }),
        new("GET", "/admin/banners"),
        new("POST", "/admin/banners?handler=Save", new() { ["id"] = "1", ["name"] = "入侵" }),
        new("POST", "/admin/banners?handler=Publish", new() { ["id"] = "1", ["on"] = "false" }),
        new("POST", "/admin/banners?handler=Move", new() { ["id"] = "1", ["dir"] = "1" }),
        new("POST", "/admin/banners?handler=Delete", new() { ["id"] = "1" }),
        new("GET", "/admin/messages"),
        new("POST", "/admin/messages?handler=Send", new() { ["to"] = "class", ["classId"] = "{class}", ["text"] = "入侵" }, ClassScoped: true),
        new("GET", "/admin/results"),
        new("GET", "/admin/results/papers/1"),
        new("GET", "/admin/results/papers/1/items"),
        new("GET", "/admin/results/papers/1/export"),
        new("GET", "/admin/results/papers/1?class={class}", ClassScoped: true),
        new("GET", "/admin/results/papers/1/items?class={class}", ClassScoped: true),
        new("GET", "/admin/results/papers/1/export?class={class}", ClassScoped: true),
        new("GET", "/admin/results/attempts/{attempt}", ClassScoped: true),
        new("GET", "/admin/results/students/{student}", ClassScoped: true),
        new("GET", "/admin/results/classes/{class}", ClassScoped: true),
        new("POST", "/admin/signout", []),
    ];

    /// <summary>
    /// The set-up must be complete before the loop: staff and their classes, the student and
    /// attempt, the kept import, the clients, and last the audit count. A route with a new
    /// placeholder needs its value prepared there and a further Replace in Fill. A POST entry must
    /// give a field dictionary, if only an empty one, because the senders use it without a null
    /// check.
    /// </summary>
    [Fact]
    public async Task Every_page_and_form_is_refused_to_whoever_may_not_use_it()
    {
        // The demo student and the attempt looked up below are expected in the seeded data; the
        // test adds neither itself.
        await using var server = await ConsoleServer.StartAsync(seed: true);
        var other = await server.AddStaffAsync("other", "Other@Console1", StaffRoles.Teacher);
        var wang = await server.AddStaffAsync("wang", "Teach@Console1", StaffRoles.Teacher);
        // Account "other" gets class 1 and "wang" gets class 2. Placeholders are filled with class
        // 1 and the teacher client signs in as wang, so wang's requests concern a class that does
        // have a teacher, only a different one.
        await server.QueryAsync(async db =>
        {
            db.StaffClass.AddRange(new StaffClass { staffId = other.id, classId = 1 }, new StaffClass { staffId = wang.id, classId = 2 });
            return await db.SaveChangesAsync();
        });
        var demo = await server.QueryAsync(db => db.Student.SingleAsync(s => s.account == "demo")); // in class 1, the other teacher's
        // One attempt of demo is enough, since what counts is whose it is. FirstAsync throws when
        // there is none, which stops the test before a route is tried with a meaningless id.
        var attempt = await server.QueryAsync(db => db.Examination.Where(e => e.studentId == demo.id).Select(e => e.id).FirstAsync());
        using var admin = await server.SignInAsync();
        // An import the administrator checked (its kept file) and ran (its passwords sheet), for the forms that take them.
        var check = await admin.UploadAsync("/admin/import", "file", "a.xlsx", Sheets.Xlsx([["2027001", "甲", "安全工程1班"]]),
            action: "/admin/import?handler=Check");
        // The check's reply carries the kept file's id in a hidden field, 32 lower-case hex
        // digits. Posting that id to the Run forms makes them name a file that was uploaded, so a
        // refusal is less likely to be about a missing file.
        var kept = System.Text.RegularExpressions.Regex.Match(check.Body, "name=\"kept\" value=\"([0-9a-f]{32})\"").Groups[1].Value;
        var sheet = new string('a', 32);
        // Fills paths and field values alike: "/admin/results/papers/1?class={class}" becomes
        // "/admin/results/papers/1?class=1". The closing brace is part of each placeholder, so
        // replacing {class} leaves {className} alone and the order of the calls does not matter. A
        // placeholder not listed here would be sent as it stands.
        string Fill(string text) => text.Replace("{student}", demo.id.ToString()).Replace("{class}", "1").Replace("{staff}", other.id.ToString()).Replace("{attempt}", attempt.ToString())
            .Replace("{kept}", kept).Replace("{sheet}", sheet).Replace("{className}", "安全工程1班");

        using var student = new StudentApi(server.BaseAddress);
        // Code 0 means signed in, and only then does the student client hold the two token headers
        // that SendWithStudentTokenAsync copies.
        Assert.Equal(0, await student.SignInAsync("demo", "Qorv@2026"));
        using var teacher = await server.SignInAsync("wang", "Teach@Console1");
        using var nobody = new ConsoleClient(server.BaseAddress);
        var anonymousToken = await nobody.TokenAsync("/admin"); // a real token, so that only the missing session refuses
        // Counted after the set-up and sign-ins, so that entries they may have written are not
        // taken for changes made by the walk.
        var changes = await server.QueryAsync(db => db.AuditEntry.CountAsync());
        var failures = new List<string>();

        // A GET is tried by two callers and a POST by three, with the teacher added for flagged
        // routes. So GET /admin/home is sent twice and POST /admin/staff four times.
        foreach (var route in Routes)
        {
            var path = Fill(route.Path);
            // Stays null for routes without fields, which are the GET entries; their senders never
            // touch it. Values are filled like paths, because some carry {kept}, {class} or
            // {className}.
            var fields = route.Fields?.ToDictionary(f => f.Key, f => Fill(f.Value));
            // Each try is a function, so nothing is sent until the loop below calls it and the
            // requests go out one after another.
            var tries = new List<(string who, Func<Task<PageReply>> send)>
            {
                ("nobody", () => route.Method == "GET" ? nobody.GetAsync(path) : nobody.SubmitAsync("/admin", fields!, path, anonymousToken)),
                ("a student's token", () => SendWithStudentTokenAsync(server, student, route.Method, path, fields, anonymousToken)),
            };
            // Sent by the signed-in administrator, who has the rights for the admin-only forms
            // too, so the made-up form token is what has to cause the refusal. A GET submits no
            // form and is left out.
            if (route.Method == "POST")
                tries.Add(("a forged form token", () => admin.SubmitAsync("/admin/home", fields!, path, token: "CfDJ8forged" + new string('x', 80))));
            // Routes with neither flag are not tried as a teacher: POST
            // /admin/courses/1?handler=Delete, for instance, is sent only by the other three
            // callers. No token is passed to SubmitAsync here, unlike in the forged case, since
            // this try is about rights and not about the form token. Leaving both flags off a new
            // entry therefore skips this check.
            if (route.AdminOnly || route.ClassScoped)
                tries.Add(("a teacher on another teacher's class", () => route.Method == "GET"
                    ? teacher.GetAsync(path) : teacher.SubmitAsync("/admin/home", fields!, path)));
            foreach (var (who, send) in tries)
            {
                var reply = await send();
                // A refusal can take two shapes: one that PageReply itself reports as Refused, or
                // a normal 200 page that shows an error note. The second is recognised by the
                // "note danger" class text in the body, so renaming that style would make such
                // refusals count as failures.
                var refused = reply.Refused || (reply.Status == HttpStatusCode.OK && reply.Body.Contains("note danger", StringComparison.Ordinal));
                // Collected instead of asserted at once, so that one run names every route and
                // caller that got through. The redirect target is added because a status of 302
                // alone does not tell where the caller was sent.
                if (!refused) failures.Add($"{route.Method} {path} as {who}: {(int)reply.Status} {reply.Redirect}");
                // Unlike the refusal check, this one stops the walk at the first reply that breaks
                // it.
                Assert.DoesNotContain("\"code\"", reply.Body); // console refusals are pages, not the student API's envelope
            }
        }
        Assert.Empty(failures);
        // Equal counts mean that no request of the walk added an audit entry. A refusal that was
        // itself written to this log would fail here as well.
        Assert.Equal(changes, await server.QueryAsync(db => db.AuditEntry.CountAsync()));
        // The walk posts the Disable and Reset forms for this very student, so a session that
        // still answers is a sign that neither took effect.
        Assert.True(await student.SessionAliveAsync());
        // The student Save form was posted with another name; the row is read again from the
        // database and compared with the copy loaded before the walk.
        Assert.Equal(demo.name, (await server.QueryAsync(db => db.Student.SingleAsync(s => s.id == demo.id))).name);
    }

    /// <summary>
    /// Tries a console request with a valid student session in the headers. The student must have
    /// signed in before, because GetValues throws when a header is absent.
    /// </summary>
    private static async Task<PageReply> SendWithStudentTokenAsync(ConsoleServer server, StudentApi student, string method, string path,
        Dictionary<string, string>? fields, string token)
    {
        // A new client for each call keeps cookies from one try out of the next and keeps the
        // student headers off the "nobody" client.
        using var client = new ConsoleClient(server.BaseAddress);
        foreach (var header in new[] { "Token-Type", "X-Access-Token" })
            client.Http.DefaultRequestHeaders.Add(header, student.Http.DefaultRequestHeaders.GetValues(header));
        return method == "GET" ? await client.GetAsync(path) : await client.SubmitAsync("/admin", fields!, path, token);
    }
}
