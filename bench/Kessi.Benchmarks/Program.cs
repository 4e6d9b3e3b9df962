using BenchmarkDotNet.Running;

// In process: a generated child project would build the engine into its shared object folders.
string[] run = args.Contains("--inProcess", StringComparer.OrdinalIgnoreCase) ? args : [.. args, "--inProcess"];
BenchmarkSwitcher.FromAssembly(typeof(Kessi.Benchmarks.FrameBenchmark).Assembly).Run(run);
