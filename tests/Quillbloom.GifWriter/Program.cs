using Quillbloom.Platform.Media;

// Encodes a GIF with a worker the way the app does, then ends in one of the ways a run ends.
//   finish PATH FRAMES   wait for the worker, then exit
//   quit PATH FRAMES     exit as soon as the first frame is written, with the worker still encoding
//   hang PATH FRAMES     print "encoding" after the first frame and wait to be killed
// It prints one line per completion: "completed PATH-OR-null ERROR-TYPE".
if (args is not [var mode and ("finish" or "quit" or "hang"), var path, var countText] || !int.TryParse(countText, out var count))
{
    Console.Error.WriteLine("usage: Quillbloom.GifWriter finish|quit|hang PATH FRAMES");
    return 2;
}

var frames = Enumerable.Range(0, count).Select(Noise).ToArray();
using var firstFrame = new ManualResetEventSlim();
GifWorker? worker = null;
worker = new GifWorker(new GifEncoder(0, 5), frames, path,
    (_, finished) =>
    {
        Console.WriteLine($"completed {finished ?? "null"} {worker!.Error?.GetType().Name ?? "none"}");
        if (worker.Error is { } error) Console.Error.WriteLine(error);
        Console.Out.Flush();
    },
    (_, fraction) =>
    {
        if (fraction <= 0 || firstFrame.IsSet) return;
        firstFrame.Set();
        // Quitting holds the encode on its first frame for a while, so that a fast encode is still
        // running when the process exits and its exit handler has a worker to cancel.
        if (mode == "quit") Thread.Sleep(1000);
    });
worker.Start();
switch (mode)
{
    case "finish":
        worker.Join(Timeout.InfiniteTimeSpan);
        break;
    case "quit":
        firstFrame.Wait();
        break;
    case "hang":
        firstFrame.Wait();
        Console.WriteLine("encoding");
        Console.Out.Flush();
        Thread.Sleep(Timeout.Infinite);
        break;
}
return 0;

// Noise compresses badly, so every frame adds tens of kilobytes to the file.
static RgbaImage Noise(int index)
{
    const int side = 240;
    var pixels = new byte[side * side * 4];
    new Random(index).NextBytes(pixels);
    for (var i = 3; i < pixels.Length; i += 4) pixels[i] = 255;
    return new RgbaImage(side, side, pixels);
}
