using BenchmarkDotNet.Running;
using Qorv.Bench;

// "coldstart [--runs N] [--app DLL] [--content | --embedded] [-- app args]" measures the desktop app's start to its
// first frame; "memory [frames]" prints allocation and GC counts over 10,000 frames; "lists [frames]"
// prints the recycling list's and the catalogue tree's figures;
// "questions [runs]" prints the build-and-show time of each question view; "draw [frames]" prints
// full-redraw, one-label and present-path figures of the draw scenes at 750x1334 and 2560x1440; "drawdiff DIR DIR"
// compares two folders of their screenshots (QORV_DRAW_SHOTS) pixel by pixel; "screen PATH"
// saves the benchmark screen as PNG; anything else goes to BenchmarkDotNet ("--filter *", ...).
if (args.Length > 0 && args[0] == "coldstart") return ColdStart.Run(args[1..]);
if (args.Length > 0 && args[0] == "memory") return MemorySteadiness.Run(args[1..]);
if (args.Length > 0 && args[0] == "lists") return ListFigures.Run(args[1..]);
if (args.Length > 0 && args[0] == "questions") return QuestionFigures.Run(args[1..]);
if (args.Length > 0 && args[0] == "draw") return DrawFigures.Run(args[1..]);
if (args.Length > 2 && args[0] == "drawdiff") return DrawFigures.CompareShots(args[1], args[2]);
if (args.Length > 1 && args[0] == "screen") return BenchScreen.Save(args[1]);
BenchmarkSwitcher.FromAssembly(typeof(ColdStart).Assembly).Run(args);
return 0;
