/*
 * Measures copying a detached node tree that Setup builds once and every call reuses. Setup fills
 * the template with components that refer to each other, then checks its size; Clone copies it and
 * destroys the copy, leaving the template as the source for the next call.
 */
using BenchmarkDotNet.Attributes;
using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Ui;

namespace Quillbloom.Bench.SceneTree;

/// <summary>Cloning a 50-node panel template of images, labels, buttons, a slider and a toggle.</summary>
[MemoryDiagnoser]
public class CloneBenchmark
{
    private Node _template = null!;

    /// <summary>A row of the panel: holds its picture, its caption and its button.</summary>
    public sealed class Row : Component
    {
        /// <summary>
        /// Setup points these at components and nodes inside the row's own subtree, so the template
        /// holds internal references both in single fields and in a list.
        /// </summary>
        public Image? Picture;
        public Label? Caption;
        public Button? Press;
        public List<Node> Parts = new();
    }

    [GlobalSetup]
    public void Setup()
    {
        _template = new Node("panel");
        _template.AddComponent<Image>();
        for (var r = 0; r < 14; r++)
        {
            // Each row adds three nodes: itself, its caption and its icon.
            var row = _template.CreateChild("row" + r);
            var picture = row.AddComponent<Image>();
            var button = row.AddComponent<Button>();
            var caption = row.CreateChild("caption").AddComponent<Label>();
            caption.Text = "Row " + r;
            var icon = row.CreateChild("icon");
            icon.AddComponent<Image>();
            var rowComponent = row.AddComponent<Row>();
            rowComponent.Picture = picture;
            rowComponent.Caption = caption;
            rowComponent.Press = button;
            rowComponent.Parts.Add(caption.Node);
            rowComponent.Parts.Add(icon);
        }
        var slider = _template.CreateChild("slider");
        slider.AddComponent<Image>();
        var fill = slider.CreateChild("fill").AddComponent<Image>();
        var handle = slider.CreateChild("handle");
        handle.AddComponent<Image>();
        var s = slider.AddComponent<Slider>();
        s.Fill = fill;
        s.Handle = handle;
        var toggle = _template.CreateChild("toggle");
        toggle.AddComponent<Image>();
        var check = toggle.CreateChild("check").AddComponent<Image>();
        toggle.AddComponent<Toggle>().Checkmark = check;
        // The spacers bring the total to 50: 1 panel, 14 x 3 = 42 for the rows, 3 for the slider,
        // 2 for the toggle and these 2.
        _template.CreateChild("top spacer");
        _template.CreateChild("bottom spacer");
        var nodes = _template.SelfAndDescendants().Count();
        // Stops the run if an edit to the layout makes the node count in the benchmark's
        // description untrue.
        if (nodes != 50) throw new InvalidOperationException($"The template has {nodes} nodes, not 50.");
    }

    [Benchmark(Description = "clone a 50-node panel template")]
    public Node Clone()
    {
        var copy = _template.Clone();
        // Destroying is part of the measured time.
        copy.Destroy();
        return copy;
    }
}
