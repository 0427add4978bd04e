using Qorv.Bench.Media;

// "html [runs]" prints how long a 1 MB rich page takes to read and lay out;
// "video FILE [seconds]" plays a video embedded at 750x1334 and prints the main thread's cost per
// frame, the age of the frames shown and the memory over the run;
// "pdf FILE" prints the first page's time after the file is on disk and the page turns.
// scripts/bench-media.sh makes the media and runs all three.
return args.Length == 0 ? Usage() : args[0] switch
{
    "html" => HtmlFigures.Run(args[1..]),
    "video" => VideoFigures.Run(args[1..]),
    "pdf" => PdfFigures.Run(args[1..]),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("usage: html [runs] | video FILE [seconds] | pdf FILE");
    return 2;
}
