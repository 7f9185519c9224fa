using BenchmarkDotNet.Running;
using TwinFrames.Benchmarks;

if (args.Length > 0 && args[0] == "fuzz") return await LoaderFuzz.Run(args[1..]);
if (args.Length > 0 && args[0] == "theme-rounds") return ThemePaintRounds.Run(args[1..]);
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
