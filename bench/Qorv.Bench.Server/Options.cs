namespace Qorv.Bench.Server;

/// <summary>The bench's command line.</summary>
internal sealed class Options
{
    public string Mode = "pages";
    public int Seconds = 3, Rounds = 3, Clients = 64;
    public int Takers = 10_000, SpreadSeconds = 60, SustainSeconds = 10, InFlight = 256;
    public int KillAfterSeconds = 4;
    /// <summary>Students in the database for the pages (at least the clients): the ranking's cost grows with them.</summary>
    public int Students;
    /// <summary>Attempts each client's student has handed in before the pages are measured (my exams' cost).</summary>
    public int Attempts;
    /// <summary>The pages measured (their names, comma-separated; /ping always), or null for all.</summary>
    public string[]? Pages;
    public bool CacheOffToo = true;
    public string[] Scenarios = ["spread", "burst", "sustain"];
    public string? Postgres;
    public bool InProcess;
    public List<string> ServerSettings = [];

    /// <summary>A fresh database on the PostgreSQL server given with --postgres, or null for SQLite.</summary>
    public string? PostgresDatabase() => Postgres is null ? null : $"{Postgres.TrimEnd(';')};Database=qorv_bench_{Guid.NewGuid():N}";

    public static Options Parse(string[] args)
    {
        var o = new Options();
        var i = 0;
        if (args.Length > 0 && !args[0].StartsWith("--")) o.Mode = args[i++];
        if (o.Mode == "kill") { o.InFlight = 64; o.Rounds = 3; }
        for (; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--seconds": o.Seconds = int.Parse(Next()); break;
                case "--rounds": o.Rounds = int.Parse(Next()); break;
                case "--clients": o.Clients = int.Parse(Next()); break;
                case "--takers": o.Takers = int.Parse(Next()); break;
                case "--spread-seconds": o.SpreadSeconds = int.Parse(Next()); break;
                case "--sustain-seconds": o.SustainSeconds = int.Parse(Next()); break;
                case "--in-flight": o.InFlight = int.Parse(Next()); break;
                case "--kill-after": o.KillAfterSeconds = int.Parse(Next()); break;
                case "--scenarios": o.Scenarios = Next().Split(','); break;
                case "--postgres": o.Postgres = Next(); break;
                case "--students": o.Students = int.Parse(Next()); break;
                case "--attempts": o.Attempts = int.Parse(Next()); break;
                case "--pages": o.Pages = Next().Split(','); break;
                case "--cache-on-only": o.CacheOffToo = false; break;
                case "--in-process": o.InProcess = true; break;
                // Anything else of the form --Section:Name=value goes to the server as a setting.
                case var s when s.StartsWith("--") && s.Contains(':') && s.Contains('='): o.ServerSettings.Add(s); break;
                default: throw new ArgumentException($"unknown option {args[i]}");
            }
        }
        return o;
    }
}
