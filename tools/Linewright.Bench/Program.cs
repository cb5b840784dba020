using BenchmarkDotNet.Running;
using Linewright.Bench;

// Benchmarks: dotnet run -c Release --project tools/Linewright.Bench -- --filter '*'
// Checks that need a real device or window come first, each behind its own option; --garbage
// (bytes per frame, --types names them) and --soak (gen-2 collections over every level) are plain runs.
if (args.Length > 0 && args[0] == "--audio-check") return AudioDeviceCheck.Run();
if (args.Length > 0 && args[0] == "--garbage") return GarbageCheck.Run(types: args.Contains("--types"), phase: args.SkipWhile(a => a != "--types").Skip(1).FirstOrDefault());
if (args.Length > 0 && args[0] == "--soak") return GarbageCheck.Soak();
if (args.Length > 1 && args[0] == "--setup-garbage") return GarbageCheck.SetUp(int.Parse(args[1]), args.Contains("--types"));
if (args.Length > 1 && args[0] == "--attempt-profile") return AttemptProfile.Run(int.Parse(args[1]));

BenchmarkSwitcher.FromAssembly(typeof(AudioBenchmarks).Assembly).Run(args);
return 0;
