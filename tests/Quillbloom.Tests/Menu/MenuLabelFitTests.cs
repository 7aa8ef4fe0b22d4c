using Quillbloom.Platform.Ui;
using Quillbloom.Strings;
using Quillbloom.Tests.Text;

namespace Quillbloom.Tests.Menu;

/// <summary>Every text of the menu fits its box in each of the seven languages, measured by the window's own text shaper.</summary>
public class MenuLabelFitTests(RasterizerFixture fonts) : IClassFixture<RasterizerFixture>
{
    public static readonly TheoryData<int> AllLanguages = new() { 0, 1, 2, 3, 4, 5, 6 };

    [Theory]
    [MemberData(nameof(AllLanguages))]
    public void EveryMenuLabelFitsAtItsSmallestSize(int language)
    {
        using var m = new MenuFixture(s => s.SetInt("Lang", language));
        // Every page's labels, whichever tab would show them.
        foreach (var n in m.Panel.SelfAndDescendants()) n.SetActive(true);
        m.Host.Step();
        var labels = m.Root.GetComponentsInChildren<Label>(includeInactive: true);
        Assert.True(labels.Count >= 18, $"only {labels.Count} labels");
        foreach (var label in labels)
        {
            var box = label.Node.Rect.Size;
            var smallest = label.AutoSize ? label.AutoSizeMin : label.FontSize;
            var style = label.BuildStyle() with { AutoSize = false, FontSize = smallest };
            var size = fonts.Rasterizer.Measure(label.Markup, style, label.Wrap ? box.X : 0f);
            Assert.True(size.X <= box.X + 1f && size.Y <= box.Y + 1f,
                $"{Languages.EnglishName(language)} '{label.Text}' on {label.Node.Path} needs {size} at {smallest} in {box}");
        }
    }
}
