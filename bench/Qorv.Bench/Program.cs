using BenchmarkDotNet.Running;
using Qorv.Bench;

// "coldstart [--runs N] [--app DLL] [-- app args]" measures the desktop app's start to its
// first frame; anything else goes to BenchmarkDotNet ("--filter *", "--list flat", ...).
if (args.Length > 0 && args[0] == "coldstart") return ColdStart.Run(args[1..]);
BenchmarkSwitcher.FromAssembly(typeof(ColdStart).Assembly).Run(args);
return 0;
