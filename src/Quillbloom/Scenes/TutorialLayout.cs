using System.Numerics;
using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Resources;
using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Ui;
using Quillbloom.Platform.Ui.Text;
using Quillbloom.Scenes.Build;
using Quillbloom.Shell;

namespace Quillbloom.Scenes;

/// <summary>
/// The first-run tutorial on the portrait's child 2, in canvas units: the mascot face high on the
/// left with its speech bubble beside it, clear of the menu sheet so that the goodbye still shows
/// once the menu is open, and the tapping finger over the portrait's face. The node starts hidden
/// and faded out; <see cref="Intro.Init"/> shows it.
/// </summary>
public static class TutorialLayout
{
    /// <summary>The bubble's text colour.</summary>
    public static readonly Color Ink = new(0.2f, 0.17f, 0.24f);

    /// <summary>Builds the tutorial's pictures and its <see cref="Intro"/> on <paramref name="intro"/>.</summary>
    public static Intro Build(Node intro, ResourceStore res)
    {
        intro.AddFader(alpha: 0f);

        // The face hangs in a holder so that its bounce is a small lift above its resting height.
        var holder = intro.CreateChild("mascot").Place(Anchor.TopLeft, Anchor.TopLeft, new Vector2(340f, 380f), new Vector2(36f, -220f));
        var face = holder.CreateChild("face").Place(Anchor.Bottom, Anchor.Bottom, new Vector2(300f, 300f), new Vector2(0f, Intro.FaceRestY))
            .AddImage(res.LoadSprite("ui/mascot")).KeepAspect();

        // The bubble pops open about the tip of its tail, which points at the face.
        var bubble = intro.CreateChild("speechBbl").Place(Anchor.TopLeft, new Vector2(0.19f, 0.03f), new Vector2(640f, 300f), new Vector2(451.6f, -331f))
            .AddImage(res.LoadSprite("ui/speech_bubble"));
        var speech = bubble.Node.CreateChild("speech").Fill(new Vector2(44f, 66f), new Vector2(-44f, -30f))
            .AddLabel("", 50f, Ink).Fit(30f, 50f);

        var pointer = intro.CreateChild("pointer").Place(Anchor.Centre, Anchor.Bottom, new Vector2(Intro.PointerWidth, 320f), new Vector2(70f, -60f))
            .AddImage(res.LoadSprite("ui/pointer")).Passive();
        var sparks = pointer.Node.CreateChild("sparks").Place(new Vector2(0.47f, 0.95f), Anchor.Centre, new Vector2(220f, 220f), Vector2.Zero)
            .AddImage(res.LoadSprite("ui/tap_sparks")).Filled(FillMethod.Radial360, FillOrigins.RadialTop, 0f).Passive();
        pointer.Node.Hidden();

        var component = intro.AddComponent<Intro>();
        component.face = face;
        component.speechBbl = bubble;
        component.pointer = pointer;
        component.sparks = sparks;
        component.speech = speech;
        intro.Hidden();
        return component;
    }
}
