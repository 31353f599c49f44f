using BenchmarkDotNet.Running;

if (args.Length > 0 && args[0] == "--desktop-frames") return Verbora.Bench.Desktop.FrameTimeRun.Run(args[1..]);

BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
