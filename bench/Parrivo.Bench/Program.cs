// Benchmarks: `dotnet run -c Release --project bench/Parrivo.Bench -- [frame|level|scaling|cold|physics|nav|anim|content|reload|all]`.
var what = args.Length > 0 ? args[0] : "all";
if (what is "cold-child")
{
    Parrivo.Bench.Core.ColdStartBench.Child();
    return;
}
if (what is "cold") Parrivo.Bench.Core.ColdStartBench.Run();
if (what is "frame" or "all") Parrivo.Bench.Core.FrameLoopBench.Run();
if (what is "level" or "all") Parrivo.Bench.Core.LevelFrameBench.Run(args);
if (what is "scaling") Parrivo.Bench.Core.LevelFrameBench.RunScaling();
if (what is "physics" or "all") Parrivo.Bench.Physics.PhysicsBench.Run(args);
if (what is "nav" or "all") Parrivo.Bench.Navigation.NavBench.Run();
if (what is "anim" or "all") Parrivo.Bench.Animation.AnimatorBench.Run();
// Not part of "all": the 10,000-object step takes a while on slow content code.
if (what is "content") Parrivo.Bench.Core.ContentScaleBench.Run(args);
// Watches real files and waits for their quiet time; not part of "all".
if (what is "reload") Parrivo.Bench.Core.ReloadBench.Run(args);
// Needs a display (run it under xvfb-run); not part of "all".
if (what is "desktop") Parrivo.Bench.Desktop.DesktopBench.Run(args);
