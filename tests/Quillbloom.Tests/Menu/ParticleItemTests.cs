/*
 * Puts particle items on through a ColorPickFixture and checks the emitters that appear under the
 * node tagged "Finish". Two routes are covered: a press, which ties the emitter's colour to the
 * picker, and faceSet followed by setUpParticles with the last argument true, which gives the
 * colour directly. The face keeps its record of worn items under short keys such as "pa", and
 * removing a key takes the emitter away with it. A destroyed emitter can linger until the frame
 * ends, which the helpers and the last test allow for.
 */
using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Particles;
using Quillbloom.Platform.Scene;
using Quillbloom.Portrait;
using Xunit;

namespace Quillbloom.Tests.Menu;

/// <summary>Particle items put on through the option panel: made once under the effect holder, recoloured by the picker, put back by x.</summary>
public sealed class ParticleItemTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the fixture and its face are
    /// fresh each time.
    /// </summary>
    private readonly ColorPickFixture _f = new();

    public void Dispose() => _f.Dispose();

    private Node Holder => _f.Host.FindWithTag("Finish")!;

    /// <summary>
    /// Nodes being destroyed may still be listed as children, so they are left out; otherwise an
    /// item taken off and put on in one frame would count twice.
    /// </summary>
    private List<Node> Named(string name) => Holder.Children.Where(c => c.Name == name && !c.IsDestroying).ToList();

    /// <summary>A press of the snow button: when it was off, cancelling takes it off again.</summary>
    private void PressSnow(bool worn)
    {
        var snow = _f.Sprite("xtra", "particle_snow");
        _f.Press(snow, itemType.particle_snow, worn, fs =>
        {
            // With snow already on, the picker starts from the emitter's own colour, read from Min
            // because Max holds the same colour at a lower alpha. With snow off, x is given the
            // removal of "pa" instead, so cancelling undoes the press.
            if (worn)
            {
                _f.Picker.Color = _f.Menu.Emitter("particle_snow")!.StartColor.Min;
                _f.Picker.Reset();
            }
            else
            {
                _f.X.OnClick.Add(() => _f.Face.Remove("pa"));
            }
        });
    }

    [Fact]
    public void SnowTurnedOnMakesOneEmitterFirstUnderTheHolderAndThePickerRecoloursIt()
    {
        // With a child already there, index 0 proves that the emitter is put in front and not
        // appended.
        Holder.CreateChild("something drawn before");
        PressSnow(worn: false);

        var snow = Assert.Single(Named("particle_snow"));
        Assert.Equal(0, snow.SiblingIndex);
        Assert.True(snow.ActiveSelf);
        var emitter = snow.GetComponent<ParticleEmitter>()!;
        Assert.True(emitter.Prewarm);
        Assert.Equal(Color.White, _f.Picker.Color);
        Assert.True(_f.Menu.isEquippedParticle(_f.Sprite("xtra", "particle_snow")));

        _f.Drag(0.6f, 0.8f, 0.9f);
        var c = _f.Picker.Color;
        // One picked colour becomes a pair: itself and the same colour at alpha 0.2, between which
        // particles vary.
        Assert.Equal(new MinMaxColor(c, c.WithAlpha(0.2f)), emitter.StartColor);

        _f.Tap(_f.X);
        Assert.Empty(Named("particle_snow"));
        Assert.False(_f.Face.XtraStuff.ContainsKey("pa"));
    }

    [Fact]
    public void SnowPressedWhileOnMakesNothingNewAndCancelGivesBackItsColour()
    {
        var snow = _f.Sprite("xtra", "particle_snow");
        var red = new Color(1f, 0f, 0f, 1f);
        // Puts the snow on without a press, so that the press below finds it worn.
        _f.Face.faceSet(snow, itemType.particle_snow);
        _f.Menu.setUpParticles(snow, 0, red, true);
        var emitter = _f.Menu.Emitter("particle_snow")!;
        var before = emitter.StartColor;
        Assert.Equal(red, before.Min);

        PressSnow(worn: true);
        Assert.Single(Named("particle_snow"));
        Assert.Equal(red, _f.Picker.Color);
        _f.Drag(0.3f, 0.5f, 0.5f);
        // Makes sure the drag really changed the emitter; without this the check after cancelling
        // could pass with nothing to restore.
        Assert.NotEqual(red, emitter.StartColor.Min);

        _f.Tap(_f.X);
        Assert.Equal(new MinMaxColor(red, red.WithAlpha(0.2f)), emitter.StartColor);
        Assert.Single(Named("particle_snow"));
    }

    [Fact]
    public void ALoadedPortraitsParticlesTakeTheirColourWithoutThePicker()
    {
        var petal = _f.Sprite("xtra", "Particle_petal");
        // The count is compared rather than expected to be zero, as the picker may have listeners
        // of its own.
        var listeners = _f.Picker.UpdateColorAction.Count;
        var blue = new Color(0.2f, 0.3f, 1f, 1f);
        _f.Face.faceSet(petal, itemType.Particle_petal);
        _f.Menu.setUpParticles(petal, 0, blue, true);

        Assert.Equal(blue, _f.Menu.Emitter("Particle_petal")!.StartColor.Min);
        Assert.Equal(listeners, _f.Picker.UpdateColorAction.Count);
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    public void TheHeartsGoSecondUnderTheHolderWhenThereIsRoom(int childrenWithIt, int expectedIndex)
    {
        // The children are copied first because destroying them can change the list being walked.
        // The step then lets them go, so that the sibling indices start from an empty holder.
        foreach (var c in Holder.Children.ToArray()) c.Destroy();
        _f.Host.Step();
        // Starts at 1 because the hearts count as one of the children: for 2 it makes one other
        // node and the hearts land at index 1, for 1 it makes none and they land at index 0.
        for (var i = 1; i < childrenWithIt; i++) Holder.CreateChild("other" + i);

        _f.Press(_f.Sprite("xtra", "hart"), itemType.harts);

        var hearts = Assert.Single(Named("hartic"));
        Assert.Equal(expectedIndex, hearts.SiblingIndex);
    }

    [Fact]
    public void AnEmitterOnItsWayOutDoesNotCountAsOn()
    {
        var sparkle = _f.Sprite("xtra", "pArticle_sparkle");
        _f.Face.faceSet(sparkle, itemType.pArticle_sparkle);
        _f.Menu.setUpParticles(sparkle, 0, Color.White, true);
        // Taken off and put on again within one frame, as the random portrait does.
        _f.Face.Remove("pA");
        _f.Face.faceSet(sparkle, itemType.pArticle_sparkle);
        // The face records the sparkle as worn again, yet the old emitter is going, so the answer
        // must come from a live emitter and not from the face's record.
        Assert.False(_f.Menu.isEquippedParticle(sparkle));
        _f.Menu.setUpParticles(sparkle, 0, Color.Red, true);
        _f.Host.Step();

        var live = Assert.Single(Named("pArticle_sparkle"));
        // Red tells the new emitter from the old white one, so the survivor is known to be the
        // second.
        Assert.Equal(Color.Red, live.GetComponent<ParticleEmitter>()!.StartColor.Min);
        _f.Face.Remove("pA");
        _f.Host.Step();
        Assert.Empty(Named("pArticle_sparkle"));
    }
}
