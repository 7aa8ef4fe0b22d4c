using BenchmarkDotNet.Running;

if (args is ["gif-table", ..])
{
    Quillbloom.Bench.Gif.GifTable.Run(args[1..]);
    return;
}

BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
