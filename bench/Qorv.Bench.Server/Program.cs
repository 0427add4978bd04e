using Qorv.Bench.Server;

// Load figures of the server on loopback (prints them; the exit code says whether every target was met):
//   pages:  64 clients on "/ping" and the four catalogue pages (home data, paper page, course page, resource
//           page), reply cache on and off: requests a second, p50/p99, ratio to "/ping", the server's CPU per request.
//   school: 10,000 students sign in, fetch a paper and submit it, arriving over 60 s and all at once, then
//           submissions a second sustained; the stand-alone server in a process of its own. Each scenario prints the
//           CPU seconds of the server, the bench, the PostgreSQL cluster (when it runs here) and the machine's busy share.
//   kill:   SIGKILL the server under submissions; every acknowledged attempt stored, the database intact.
// dotnet run -c Release --project bench/Qorv.Bench.Server [-- pages|school|kill] [--postgres CS]
//   pages:  [--seconds 3 --rounds 3 --clients 64 --students 64 --attempts 0 --pages "ranking,own rank" --cache-on-only --in-process]
//   school: [--takers 10000 --spread-seconds 60 --sustain-seconds 10 --in-flight 256 --scenarios spread,burst,sustain]
//   kill:   [--in-flight 64 --kill-after 4 --rounds 3]
//   any server setting: --Server:Name=value
// scripts/bench-server.sh runs them on both providers (a throwaway PostgreSQL cluster).
var o = Options.Parse(args);
return o.Mode switch
{
    "pages" => await PageLoad.RunAsync(o),
    "school" => await SchoolTest.RunAsync(o),
    "kill" => await KillTest.RunAsync(o),
    _ => throw new ArgumentException($"unknown mode {o.Mode} (pages, school, kill)"),
};
