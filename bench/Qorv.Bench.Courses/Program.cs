using Qorv.Bench.Courses;

// "home [runs]": from the login's reply to the fully drawn home page (seeded content, a server on
// 127.0.0.1); "switch [runs]": the learning centre's switch between two modules to the new first
// screen of rows, and the frame times of scrolling the resource list. Without arguments: both.
var what = args.Length > 0 ? args[0] : "all";
var runs = args.Length > 1 && int.TryParse(args[1], out var n) ? n : 20;
await using var server = await BenchServer.StartAsync();
if (what is "home" or "all") HomeFigures.Run(server.Port, runs);
if (what is "switch" or "all") LearnFigures.Run(server.Port, runs);
return 0;
