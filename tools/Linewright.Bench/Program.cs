using BenchmarkDotNet.Running;
using Linewright.Bench;

// Benchmarks: dotnet run -c Release --project tools/Linewright.Bench -- --filter '*'
// Checks that need a real device or window come first, each behind its own option.
if (args.Length > 0 && args[0] == "--audio-check") return AudioDeviceCheck.Run();
if (args.Length > 0 && args[0] == "--model-view-frames") return ModelViewWindowBench.Run(args.Length > 1 && int.TryParse(args[1], out var n) && n > 0 ? n : 600);

BenchmarkSwitcher.FromAssembly(typeof(AudioBenchmarks).Assembly).Run(args);
return 0;
