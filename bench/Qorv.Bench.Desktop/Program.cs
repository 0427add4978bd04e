using Qorv.Bench.Desktop;

// "idle [seconds] [--busy]": CPU time of the app left alone on the login and on the home page.
var what = args.Length > 0 ? args[0] : "";
return what switch
{
    "idle" => IdleFigures.Run(args[1..]),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("usage: Qorv.Bench.Desktop idle [seconds] [--busy]");
    return 2;
}
