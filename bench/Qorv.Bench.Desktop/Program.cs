using Qorv.Bench.Desktop;

// "idle [seconds] [--busy]": CPU time of the app left alone on the login and on the home page;
// "present [presents]": every way of showing a frame SDL offers here, checked and timed at 2560x1440;
// "tour [rounds] [--embedded]": resident and managed memory after each screen of a tour of every screen and back home.
var what = args.Length > 0 ? args[0] : "";
return what switch
{
    "idle" => IdleFigures.Run(args[1..]),
    "present" => PresentFigures.Run(args[1..]),
    "tour" => TourFigures.Run(args[1..]),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("usage: Qorv.Bench.Desktop idle [seconds] [--busy] | present [presents] | tour [rounds] [--embedded]");
    return 2;
}
