/*
 * Builds the portrait, installs its face manager, then adds one particle emitter per table entry
 * under the portrait's Finish slot, each with its own sprite and tint.
 */
using Quillbloom.Items;
using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Particles;
using Quillbloom.Platform.Scene;
using Quillbloom.Portrait;
using Quillbloom.Scenes;

namespace Quillbloom.Demos;

/// <summary>The portrait under all four particle items at once: snow, petals, sparkles and the hearts.</summary>
public static class ParticlesDemoScene
{
    /// <summary>
    /// Each name is used twice, in the sprite's path under xtra/ and as the emitter node's name, so
    /// a changed spelling alters both.
    /// </summary>
    private static readonly (string Name, Color Colour)[] Items =
    [
        ("particle_snow", Color.White),
        ("Particle_petal", new Color(1f, 0.75f, 0.85f)),
        ("pArticle_sparkle", new Color(1f, 0.95f, 0.6f)),
        ("hartic", new Color(1f, 0.45f, 0.6f)),
    ];

    public static void Build(Scene scene)
    {
        var slots = PortraitScene.Build(scene);
        FaceManager.Install(slots);
        var engine = scene.Engine;
        foreach (var (name, colour) in Items)
        {
            var sprite = engine.Resources.LoadSprite("xtra/" + name);
            // A sprite that comes back null costs only its own emitter; the loop goes on to the
            // next.
            if (sprite == null) continue;
            var node = slots.Finish.CreateChild(name);
            // Switched off first, so the emitter is added and configured on an inactive node.
            node.SetActive(false);
            var emitter = node.AddComponent<ParticleEmitter>();
            emitter.Prewarm = true;
            ParticleItems.Configure(emitter, sprite, colour, engine.Resources, engine.Canvas.Height, engine.Random);
        }
    }
}
