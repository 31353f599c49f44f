/*
 * Chooses what to run from the first argument: a known flag starts its own measurement or helper
 * and returns that exit code, and anything else goes to BenchmarkDotNet. Most modes receive the
 * arguments after their flag. Some flags are also the way back in for child processes, as when
 * VideoRun starts this program with "--video --one". Flags are compared whole, so "--catalogue"
 * does not catch "--catalogue-scroll".
 */
using BenchmarkDotNet.Running;

if (Verbora.Bench.Usage.Asked(args)) return Verbora.Bench.Usage.Print();
if (args.Length > 0 && args[0] == "--startup") return Verbora.Bench.Desktop.StartupRun.Run(args[1..]);
if (args.Length > 0 && args[0] == "--signed-in-folder") { Console.WriteLine(await Verbora.Bench.Desktop.SignedInFolder.CreateAsync()); return 0; }
if (args.Length > 0 && args[0] == "--idle") return Verbora.Bench.Desktop.IdleRun.Run(args[1..]);
// This mode needs a value, hence the length above 1; the flag alone falls through to
// BenchmarkDotNet.
if (args.Length > 1 && args[0] == "--bare-window") return Verbora.Bench.Desktop.AppProcess.BareWindow(double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture));
if (args.Length > 0 && args[0] == "--video") return Verbora.Bench.Desktop.VideoRun.Run(args[1..]);
if (args.Length > 0 && args[0] == "--desktop-frames") return Verbora.Bench.Desktop.FrameTimeRun.Run(args[1..]);
if (args.Length > 0 && args[0] == "--screen-frames") return Verbora.Bench.Desktop.ScreenFrameRun.Run(args[1..]);
if (args.Length > 0 && args[0] == "--word-boxes") return Verbora.Bench.Desktop.WordBoxDragRun.Run(args[1..]);

if (args.Length > 0 && args[0] == "--catalogue-scroll") return Verbora.Bench.Catalogue.ScrollFrames.Run(args[1..]);
if (args.Length > 0 && args[0] == "--catalogue-builds") return await Verbora.Bench.Catalogue.BuildTail.RunAsync(args[1..]);
if (args.Length > 0 && args[0] == "--catalogue-serve") return await Verbora.Bench.Catalogue.DownloadServe.RunAsync(args[1..]);
if (args.Length > 0 && args[0] == "--catalogue-download") return await Verbora.Bench.Catalogue.DownloadFigure.RunAsync(args[1..]);
// The flag is a constant of FreshProcess, so the check here follows any change made there.
if (args.Length > 0 && args[0] == Verbora.Bench.Catalogue.FreshProcess.ChildFlag) return await Verbora.Bench.Catalogue.FreshProcess.ChildAsync();
if (args.Length > 0 && args[0] == "--catalogue") return await Verbora.Bench.Catalogue.CatalogueFigures.RunAsync(args[1..]);

if (args.Length > 0 && args[0] == "--server-steady") return await Verbora.Bench.Server.SteadyLoadRun.RunAsync(args[1..]);
if (args.Length > 0 && args[0] == "--server-load") return await Verbora.Bench.Server.ServerLoadRun.RunAsync(args[1..]);
if (args.Length > 1 && args[0] == "--bare-endpoint") return await Verbora.Bench.Server.BareEndpoint.RunAsync(int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture));

// The arguments are passed on untouched, so BenchmarkDotNet's own options such as --filter work
// here.
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
