// Benchmarks: `dotnet run -c Release --project bench/Parrivo.Bench -- [frame|level|physics|nav|anim|content|all]`.
var what = args.Length > 0 ? args[0] : "all";
if (what is "frame" or "all") Parrivo.Bench.Core.FrameLoopBench.Run();
if (what is "level" or "all") Parrivo.Bench.Core.LevelFrameBench.Run();
if (what is "physics" or "all") Parrivo.Bench.Physics.PhysicsBench.Run(args);
if (what is "nav" or "all") Parrivo.Bench.Navigation.NavBench.Run();
if (what is "anim" or "all") Parrivo.Bench.Animation.AnimatorBench.Run();
// Not part of "all": the 10,000-object step takes a while on slow content code.
if (what is "content") Parrivo.Bench.Core.ContentScaleBench.Run(args);
// Needs a display (run it under xvfb-run); not part of "all".
if (what is "desktop") Parrivo.Bench.Desktop.DesktopBench.Run(args);
