/*
 * Sets up an emitter by matching the sprite's exact, case-sensitive name to a preset for motion,
 * size, colour and material. Nothing is reset first, so a setting the chosen case does not assign
 * keeps the value the emitter already has. The cases then share one ending: the sprite's texture
 * goes into the material, the emitter gets that material, and its node is activated last, once
 * everything is set.
 */
using System.Numerics;
using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Particles;
using Quillbloom.Platform.Rendering;
using Quillbloom.Platform.Resources;

namespace Quillbloom.Items;

/// <summary>How each particle item's emitter is set up: petals, snow, sparkles and the hearts.</summary>
public static class ParticleItems
{
    /// <summary>
    /// Configures <paramref name="e"/> for the particle sprite <paramref name="particle"/> in colour
    /// <paramref name="opt"/>, and gives it the sprite's picture through its material.
    /// </summary>
    public static void Configure(ParticleEmitter e, Sprite particle, Color opt, ResourceStore resources, float screenHeight, Platform.Loop.GameRandom random)
    {
        var pair = new MinMaxColor(opt, opt.WithAlpha(0.2f));
        Material? material;
        switch (particle.Name)
        {
            case "pArticle_sparkle":
                material = resources.LoadMaterial("Star");
                e.Node.Rect.AnchoredPosition = Vector2.Zero;
                e.StartLifetime = 5f;
                e.MaxParticles = 15;
                e.StartSpeed = new MinMax(0.05f, 0.6f);
                e.StartSize = new MinMax(0.2f, 0.8f);
                e.StartColor = pair;
                e.RateOverTime = new MinMax(3f, 6f);
                e.Shape = new ConeShape(15.53f, 2.8f, 0.7f, new Vector3(-10f, 0f, 0f));
                e.ColorOverLifetime = true;
                // Alpha climbs from 0 to full at 0.89 of the life, then drops to 0: with a
                // lifetime of 5, the peak comes at 4.45.
                e.ColorGradient = new Gradient([(0f, Color.White)], [(0f, 0f), (0.89f, 1f), (1f, 0f)]);
                break;
            case "hartic":
                material = resources.LoadMaterial("Hart");
                e.Node.Rect.AnchoredPosition = new Vector2(0f, screenHeight / 3.5f);
                e.StartLifetime = 3f;
                e.MaxParticles = 8;
                e.StartSpeed = new MinMax(0.1f, 0.4f);
                e.StartSize = new MinMax(0.3f, 0.9f);
                e.StartRotation = new MinMax(-0.45f, 0.45f);
                e.StartColor = pair;
                e.RateOverTime = 3f;
                e.Shape = new EdgeShape(2.473689f);
                e.ColorOverLifetime = true;
                // Alpha stays 0 up to 0.4 of the life, so with a lifetime of 3 a heart begins to
                // show only at 1.2.
                e.ColorGradient = new Gradient([(0f, Color.White)], [(0.4f, 0f), (0.89f, 1f), (1f, 0f)]);
                e.SizeOverLifetime = true;
                break;
            case "Particle_petal" or "particle_snow":
                // The texture set after the switch goes into this copy, not into the material that
                // was loaded.
                material = Copy(resources.LoadMaterial("Hart"));
                var snow = particle.Name == "particle_snow";
                e.Node.Rect.AnchoredPosition = new Vector2(0f, (int)(screenHeight / 2f) + 10);
                e.StartLifetime = 15.5f;
                // Snow reaches its cap, since 3 × 15.5 = 46.5 exceeds 40; petals, at about 15.5,
                // stay under 20.
                e.MaxParticles = snow ? 40 : 20;
                e.StartSpeed = new MinMax(0.1f, snow ? 2f : 3f);
                // Rolled once per call, not per particle. The lower bound is at most 0.4, so it
                // stays below the upper one.
                e.StartSize = new MinMax(random.Range(snow ? 0.2f : 0.2f, snow ? 0.4f : 0.3f), random.Range(0.45f, 0.6f));
                if (!snow) e.StartRotation = new MinMax(0f, 180f);
                e.StartColor = opt;
                e.RateOverTime = snow ? 3f : 1f;
                e.Shape = new BoxEdgeShape(new Vector3(4.5f, 0.045964f, 1f));
                e.GravityModifier = 0.01f;
                e.VelocityOverLifetime = true;
                e.VelocityX = new MinMax(-0.2f, 0.2f);
                break;
            default:
                // An unknown name gets only a material and its texture.
                material = Copy(resources.LoadMaterial("Hart"));
                break;
        }
        material?.SetTexture("_MainTex", particle.Texture);
        e.Material = material;
        e.Node.SetActive(true);
    }

    private static Material? Copy(Material? m) => m == null ? null : new Material(m);
}
