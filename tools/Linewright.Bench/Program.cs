using BenchmarkDotNet.Running;
using Linewright.Bench;

// Benchmarks: dotnet run -c Release --project tools/Linewright.Bench -- --filter '*'
// Checks that need a real device or window come first, each behind its own option; --garbage
// (bytes per frame, --types names them) and --soak (gen-2 collections over every level) are plain runs.
if (args.Length > 0 && args[0] == "--audio-check") return AudioDeviceCheck.Run();
if (args.Length > 0 && args[0] == "--model-view-frames") return ModelViewWindowBench.Run(args.Length > 1 && int.TryParse(args[1], out var n) && n > 0 ? n : 600);
// start-up against a bare raylib window (under xvfb-run): --startup-check [RUNS]; --bare-window is the baseline alone
if (args.Length > 0 && args[0] == "--bare-window") return BareWindow.Run();
// CPU use left alone at home, minimised and unfocused (under xvfb-run): --idle-check [SECONDS]
if (args.Length > 0 && args[0] == "--idle-check") return IdleCheck.Run(args.Length > 1 && double.TryParse(args[1], out var s) && s > 0 ? s : 10);
if (args.Length > 0 && args[0] == "--startup-check") return StartupCheck.Run(args.Length > 1 && int.TryParse(args[1], out var runs) && runs > 0 ? runs : 5);
if (args.Length > 0 && args[0] == "--garbage") return GarbageCheck.Run(types: args.Contains("--types"), phase: args.SkipWhile(a => a != "--types").Skip(1).FirstOrDefault());
if (args.Length > 0 && args[0] == "--window-garbage") return WindowGarbageCheck.Run(args.Length > 1 && int.TryParse(args[1], out var wg) && wg > 0 ? wg : 600);
if (args.Length > 0 && args[0] == "--soak") return GarbageCheck.Soak(types: args.Contains("--types"));
if (args.Length > 0 && args[0] == "--garage-frames") return GarageBench.Run(args.Length > 1 && int.TryParse(args[1], out var gf) && gf > 0 ? gf : 600);
if (args.Length > 1 && args[0] == "--setup-garbage") return GarbageCheck.SetUp(int.Parse(args[1]), args.Contains("--types"));
// the lucky wheel while it turns: --wheel-garbage (headless), --wheel-frames N (windowed, under xvfb-run)
if (args.Length > 0 && args[0] == "--wheel-garbage") return WheelBench.Garbage();
if (args.Length > 0 && args[0] == "--wheel-frames") return WheelBench.Frames(args.Length > 1 && int.TryParse(args[1], out var wf) && wf > 0 ? wf : 600);
// release + first frame of an 800-point zigzag and coil: --beam-release [RUNS]
if (args.Length > 0 && args[0] == "--beam-release") return BeamReleaseCheck.Run(args.Length > 1 && int.TryParse(args[1], out var br) && br > 0 ? br : 15);
if (args.Length > 1 && args[0] == "--attempt-profile" && args[1] == "busiest") return AttemptProfile.Busiest();
if (args.Length > 1 && args[0] == "--attempt-profile") return AttemptProfile.Run(int.Parse(args[1]), plainOnly: args.Contains("--plain") || args.Contains("--sample"),
    sampleSeconds: args.SkipWhile(a => a != "--sample").Skip(1).Select(double.Parse).FirstOrDefault());

BenchmarkSwitcher.FromAssembly(typeof(AudioBenchmarks).Assembly).Run(args);
return 0;
