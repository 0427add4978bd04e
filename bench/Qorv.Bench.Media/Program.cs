using Qorv.Bench.Media;

// "html [runs] [settled]" prints how long a 1 MB rich page takes to read and lay out (settled: each
// page after the last was collected);
// "video FILE [seconds]" plays a video embedded at 750x1334 and prints the main thread's cost per
// frame, the age of the frames shown and the memory over the run;
// "pdf FILE" prints the first page's time after the file is on disk and the page turns.
// "qr [runs]" prints the scanner's decode time per frame for clean and badly photographed codes;
// "showcase OUTDIR [PAGES]" shows the viewers in the real SDL window and photographs the X screen
// (scripts/screenshots-media.sh runs it under a virtual X server).
// scripts/bench-media.sh makes the media and runs the three figures.
return args.Length == 0 ? Usage() : args[0] switch
{
    "html" => HtmlFigures.Run(args[1..]),
    "video" => VideoFigures.Run(args[1..]),
    "pdf" => PdfFigures.Run(args[1..]),
    "qr" => QrFigures.Run(args[1..]),
    "showcase" => MediaShowcase.Run(args[1..]),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("usage: html [runs] [settled] | video FILE [seconds] | pdf FILE [runs] | qr [runs] | showcase OUTDIR [PAGES]");
    return 2;
}
