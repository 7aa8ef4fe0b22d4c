using BenchmarkDotNet.Attributes;
using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Raylib.Text;
using Quillbloom.Platform.Ui.Text;

namespace Quillbloom.Bench.Text;

/// <summary>
/// Time to shape and rasterise one typical label into its texture at 2x window scale: what a
/// label costs whenever its text, style or size changes (the backend caches it otherwise).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class TextRenderBenchmarks
{
    private const float Scale = 2f;
    private const string Latin = "save/load portraits!";
    private const string Thai = "แตะสองครั้งเพื่อเปิดเมนู ปรับแต่ง สุ่มลบ";
    private const string Chinese = "你的作品可以用于你想用的任何地方，但不要将它们商业化。帮助/";
    private static readonly string Welcome = Strings.StringTable.Welcome[Strings.Languages.English];

    private static readonly TextStyle Label = new() { FontSize = 36f, Color = Color.White, Alignment = TextAnchor.MiddleCenter };

    private SkiaTextRasterizer _text = null!;

    [GlobalSetup]
    public void Setup()
    {
        _text = new SkiaTextRasterizer();
        // Load every face once, as the first frame of the menu does.
        _text.Render(Latin + Thai + Chinese, Label, 1000f, 200f, 1f);
    }

    [GlobalCleanup]
    public void Cleanup() => _text.Dispose();

    [Benchmark(Description = "Latin, 20 characters, 400x80 label")]
    public TextBitmap LatinLabel() => _text.Render(Latin, Label, 400f, 80f, Scale);

    [Benchmark(Description = "Thai, 40 characters, 400x160 label, wrapped")]
    public TextBitmap ThaiLabel() => _text.Render(Thai, Label with { Language = "th" }, 400f, 160f, Scale);

    [Benchmark(Description = "Chinese, 30 characters, 400x160 label, wrapped")]
    public TextBitmap ChineseLabel() => _text.Render(Chinese, Label with { Language = "zh" }, 400f, 160f, Scale);

    [Benchmark(Description = "Welcome note, auto size 10..72, 700x200 label")]
    public TextBitmap AutoSizedWelcome() =>
        _text.Render(Welcome, Label with { AutoSize = true, AutoSizeMin = 10f, AutoSizeMax = 72f }, 700f, 200f, Scale);

    [Benchmark(Description = "Measure, Latin 20 characters")]
    public System.Numerics.Vector2 MeasureLatin() => _text.Measure(Latin, Label, 400f);
}
