using System.Diagnostics;
using System.Net;
using System.Text.RegularExpressions;
using Qorv.Bench.Server;

// The server's memory while a staff member uploads a large file in the console: the stand-alone server in a process
// of its own, signed in as an administrator, one upload of SIZE MB (default 500) through the console's upload page
// (a document upload: the whole file streams to disk and is then checked). Prints the server's resident memory
// before, at its peak during the upload and after, and the growth; exit code 1 when it grew more than 64 MB.
// dotnet run -c Release --project bench/Qorv.Bench.Upload [-- SIZE_MB]
var megabytes = args.Length > 0 ? int.Parse(args[0]) : 500;
const long TargetGrowthMb = 64;
var dir = Path.Combine(Path.GetTempPath(), "qorv-bench-upload-" + Guid.NewGuid().ToString("N")[..8]);
Directory.CreateDirectory(dir);
try
{
    const string password = "Bench@Upload2027";
    var add = Process.Start(new ProcessStartInfo("dotnet", [Path.Combine(AppContext.BaseDirectory, "Qorv.Learn.Server.dll"), "admin", "add", "chief",
        "--role", "admin", "--data-dir", dir]) { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true })!;
    await add.StandardInput.WriteLineAsync(password);
    add.StandardInput.Close();
    await add.WaitForExitAsync();
    if (add.ExitCode != 0) throw new InvalidOperationException("admin add failed: " + await add.StandardError.ReadToEndAsync());

    await using var server = await BenchServer.StartAsync(dir, null, "--Seed:Enabled=false");
    var cookies = new CookieContainer();
    using var http = new HttpClient(new HttpClientHandler { CookieContainer = cookies, AllowAutoRedirect = false })
    {
        BaseAddress = server.Address, Timeout = TimeSpan.FromMinutes(10),
    };
    async Task<string> Token(string page) =>
        Regex.Match(await http.GetStringAsync(page), "name=\"__form\" type=\"hidden\" value=\"([^\"]+)\"|type=\"hidden\" name=\"__form\" value=\"([^\"]+)\"")
            is { Success: true } m ? (m.Groups[1].Success ? m.Groups[1].Value : m.Groups[2].Value) : throw new InvalidOperationException("no form token on " + page);
    var signIn = await http.PostAsync("/admin", new FormUrlEncodedContent(new Dictionary<string, string>
    {
        ["account"] = "chief", ["password"] = password, ["__form"] = await Token("/admin"),
    }));
    if (signIn.Headers.Location?.OriginalString != "/admin/home") throw new InvalidOperationException("sign-in failed: " + (int)signIn.StatusCode);

    var file = Path.Combine(dir, "upload.bin");
    await using (var f = File.Create(file))
    {
        var block = new byte[1024 * 1024];
        Random.Shared.NextBytes(block);
        for (var i = 0; i < megabytes; i++) await f.WriteAsync(block);
    }
    var token = await Token("/admin/resources");

    long Rss() => long.Parse(Regex.Match(File.ReadAllText($"/proc/{server.ProcessId}/status"), @"VmRSS:\s+(\d+)").Groups[1].Value) / 1024;
    await Task.Delay(1000);
    var before = Rss();
    long peak = before;
    using var sampling = new CancellationTokenSource();
    var sampler = Task.Run(async () =>
    {
        while (!sampling.IsCancellationRequested)
        {
            peak = Math.Max(peak, Rss());
            await Task.Delay(20);
        }
    });
    var clock = Stopwatch.StartNew();
    using (var content = new MultipartFormDataContent
           {
               { new StringContent(token), "__form" }, { new StringContent("大文件"), "name" }, { new StringContent("1"), "module" },
           })
    {
        await using var stream = File.OpenRead(file);
        content.Add(new StreamContent(stream, 81920), "file", "upload.pdf");
        var reply = await http.PostAsync("/admin/upload?target=resource-new&kind=document&back=%2Fadmin%2Fresources", content);
        if (reply.StatusCode != HttpStatusCode.Redirect) throw new InvalidOperationException("upload answered " + (int)reply.StatusCode);
    }
    var seconds = clock.Elapsed.TotalSeconds;
    sampling.Cancel();
    await sampler;
    var after = Rss();
    Console.WriteLine($"upload of {megabytes} MB through /admin/upload in {seconds:0.0} s ({megabytes / seconds:0} MB/s)");
    Console.WriteLine($"server resident memory: before {before} MB, peak {peak} MB, after {after} MB; growth {peak - before} MB (target <= {TargetGrowthMb} MB)");
    return peak - before <= TargetGrowthMb ? 0 : 1;
}
finally
{
    try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
}
