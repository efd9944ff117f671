using Tollipan.Bench;
using Tollipan.Bench.Rendering;
using Tollipan.Bench.Session;

// The window measurements that run in a process of their own run from this same executable.
return args switch
{
    [RenderedFrames.CHILD_ARG, ..] => RenderedFrames.RunChild(BenchChild.OutputPath(args)),
    [ReplayPictures.ARG, var folder] => ReplayPictures.Write(folder),
    [ScriptedSession.CHILD_ARG, ..] => ScriptedSession.RunChild(BenchChild.OutputPath(args)),
    [IdleBareWindow.CHILD_ARG, ..] => IdleBareWindow.RunChild(BenchChild.OutputPath(args)),
    _ => Runner.Run(args),
};
