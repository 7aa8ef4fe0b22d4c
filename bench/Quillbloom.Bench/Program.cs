/*
 * Dispatches on the first argument: a known mode word hands the remaining arguments to its own
 * bench and returns, so a single bench runs per process. Anything unmatched, including an empty
 * command line, falls through to BenchmarkDotNet's switcher with the arguments intact.
 */
using BenchmarkDotNet.Running;

if (args is ["gif-table", ..])
{
    Quillbloom.Bench.Gif.GifTable.Run(args[1..]);
    return;
}

if (args is ["apng-table", ..])
{
    Quillbloom.Bench.Gif.ApngTable.Run(args[1..]);
    return;
}

// Exactly one argument must follow; "apng-once" alone or with two matches no branch and ends up at
// the switcher.
if (args is ["apng-once", _])
{
    Quillbloom.Bench.Gif.ApngTable.Once(args[1..]);
    return;
}

if (args is ["hue-drag", ..])
{
    Quillbloom.Bench.Menu.HueDragBench.Run(args[1..]);
    return;
}

if (args is ["gif-loop", _, ..])
{
    Quillbloom.Bench.Gif.GifLoop.Run(args[1..]);
    return;
}

if (args is ["gif-once", _, _])
{
    Quillbloom.Bench.Gif.GifTable.Once(args[1..]);
    return;
}

// The mode word is passed on as well, because StartupBench chooses among its own modes by it and
// throws on one it doesn't know.
if (args is [var startup, ..] && (startup.StartsWith("startup-", StringComparison.Ordinal) || startup == "memory-soak"))
{
    Quillbloom.Bench.Startup.StartupBench.Run(startup, args[1..]);
    return;
}

if (args is ["idle-alloc", ..])
{
    Quillbloom.Bench.Loop.IdleAllocationBench.Run(args[1..]);
    return;
}

if (args is ["camera-recording", ..])
{
    Quillbloom.Bench.Export.RecordingBench.Run(args[1..]);
    return;
}

if (args is ["paste", ..])
{
    Quillbloom.Bench.Ui.PasteBench.Run(args[1..]);
    return;
}

if (args is ["history-memory", ..])
{
    Quillbloom.Bench.History.HistoryBench.Run(args[1..]);
    return;
}

if (args is ["menu-open", ..])
{
    Quillbloom.Bench.Menu.MenuOpenBench.Run(args[1..]);
    return;
}

if (args is ["save-tab", ..])
{
    Quillbloom.Bench.Menu.SaveTabBench.Run(args[1..]);
    return;
}

if (args is ["menu-visit", ..])
{
    Quillbloom.Bench.Menu.MenuVisitBench.Run(args[1..]);
    return;
}

if (args is ["page-switch", ..])
{
    Quillbloom.Bench.Menu.PageSwitchBench.Run(args[1..]);
    return;
}

if (args is [var mode, ..] && mode.StartsWith("window-", StringComparison.Ordinal))
{
    Quillbloom.Bench.Window.WindowBench.Run(mode, args[1..]);
    return;
}

// Receives the whole array, first word included, since here that word is an option or filter for
// BenchmarkDotNet.
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
