using System.Runtime.InteropServices;
using Qorv.Learn.Server;

// Stand-alone server: dotnet run --project src/Qorv.Learn.Server [--urls URL] [--data-dir DIR]
// Commands instead of serving: "admin add NAME --role admin|teacher", "import students FILE" (see ServerCommands).
if (ServerCommands.IsCommand(args)) return await ServerCommands.RunAsync(args, Console.In, Console.Out, Console.Error);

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

// SIGTERM (systemd, docker, kill), SIGINT (Ctrl+C) and SIGQUIT all end the server the same way: Kestrel stops
// taking connections, the requests in flight finish (up to Server:ShutdownSeconds), the database is closed, exit 0.
using var stop = new CancellationTokenSource();
void OnSignal(PosixSignalContext ctx)
{
    ctx.Cancel = true; // we stop ourselves, in order
    stop.Cancel();
}
using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
using var quit = PosixSignalRegistration.Create(PosixSignal.SIGQUIT, OnSignal);

await using var server = await ServerHost.StartAsync(options);
Console.WriteLine($"Qorv Learn server listening on {server.BaseAddress} (data: {server.DataDirectory})");
Console.WriteLine($"Demo student account: {SeedSettings.DemoAccount}");

try { await Task.Delay(Timeout.Infinite, stop.Token); } catch (OperationCanceledException) { }
Console.WriteLine("Stopping: finishing the requests in flight");
await server.StopAsync();
Console.WriteLine("Stopped");
return 0;
