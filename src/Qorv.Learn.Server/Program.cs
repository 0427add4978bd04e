using Qorv.Learn.Server;

// Stand-alone server: dotnet run --project src/Qorv.Learn.Server [--urls URL] [--data-dir DIR]
var options = new ServerStartOptions { Args = args, ConsoleLogging = true };
for (var i = 0; i < args.Length; i++)
{
    var next = i + 1 < args.Length ? args[i + 1] : null;
    switch (args[i])
    {
        case "--urls" when next is not null: options.Urls = next; i++; break;
        case "--data-dir" when next is not null: options.DataDirectory = next; i++; break;
        case "--database-provider" when next is not null: options.DatabaseProvider = next; i++; break;
        case "--connection-string" when next is not null: options.ConnectionString = next; i++; break;
    }
}

await using var server = await ServerHost.StartAsync(options);
Console.WriteLine($"Qorv Learn server listening on {server.BaseAddress} (data: {server.DataDirectory})");
Console.WriteLine($"Demo student: {SeedSettings.DemoAccount} / {SeedSettings.DemoPassword}");

using var stop = new CancellationTokenSource();
Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.Cancel(); };
AppDomain.CurrentDomain.ProcessExit += (_, _) => stop.Cancel();
try { await Task.Delay(Timeout.Infinite, stop.Token); } catch (OperationCanceledException) { }
