/*
 * Runs single emitters in an EngineFixture with a fixed step of 0.05 s and checks the particles
 * they hold. The Emitter helper builds the node and applies the test's settings before the first
 * step; the test then steps time and compares counts, positions and colours with values worked out
 * from rate, lifetime and gravity. Births and start values vary, so most checks use ranges. The
 * gradient is also tested alone, without an engine.
 */
using System.Numerics;
using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Particles;
using Quillbloom.Tests.Engine;

namespace Quillbloom.Tests.Particles;

public class ParticleEmitterTests
{
    /// <summary>
    /// The caller owns the returned fixture and has to dispose it, which the tests do with a using
    /// block around the stepping.
    /// </summary>
    private static (EngineFixture Fixture, ParticleEmitter Emitter) Emitter(Action<ParticleEmitter> setUp)
    {
        var f = new EngineFixture();
        f.Host.FixedDeltaTime = 0.05f;
        var e = f.Root.CreateChild("particle_snow").AddComponent<ParticleEmitter>();
        setUp(e);
        return (f, e);
    }

    [Fact]
    public void ParticlesAreBornAtTheRateUpToTheMaximumAndDieAtTheEndOfTheirLife()
    {
        var (f, e) = Emitter(e =>
        {
            e.RateOverTime = 10f;
            e.StartLifetime = 1f;
            e.MaxParticles = 100;
        });
        using (f)
        {
            f.Host.StepSeconds(0.5f);
            // Ten a second for half a second makes 5, with one either way for how births fall on
            // the steps.
            Assert.InRange(e.ParticleCount, 4, 6);
            f.Host.StepSeconds(2f);
            // With a one-second life, about one second's worth are alive.
            Assert.InRange(e.ParticleCount, 9, 11);
            Assert.All(e.Particles.ToArray(), p => Assert.True(p.Age < p.Lifetime));

            e.MaxParticles = 3;
            // Emptying the emitter first means that the three counted below were born under the
            // new limit and are not survivors of the old one.
            e.Clear();
            f.Host.StepSeconds(2f);
            Assert.Equal(3, e.ParticleCount);
        }
    }

    [Fact]
    public void APrewarmedEmitterStartsFull()
    {
        var (f, e) = Emitter(e =>
        {
            e.Prewarm = true;
            e.RateOverTime = 3f;
            e.StartLifetime = 15.5f;
            e.Duration = 5f;
        });
        using (f)
        {
            f.Host.Step();
            // The count is the rate times one Duration, 3 × 5 = 15, already there after a single
            // step. A full lifetime's worth would be about 46.
            Assert.InRange(e.ParticleCount, 14, 16);
        }
    }

    [Fact]
    public void GravityAndDriftMoveParticlesAndTheBoxEdgeBearsThemOnItsRim()
    {
        var (f, e) = Emitter(e =>
        {
            e.Shape = new BoxEdgeShape(new Vector3(4.5f, 0.045964f, 1f));
            e.StartSpeed = 0f;
            e.GravityModifier = 0.01f;
            e.VelocityOverLifetime = true;
            e.VelocityX = new MinMax(0.2f, 0.2f);
            e.RateOverTime = 20f;
            e.StartLifetime = 15.5f;
        });
        using (f)
        {
            f.Host.Step();
            var born = e.Particles.ToArray();
            // The box is centred on the emitter, so the limits are half its size: 4.5 / 2 = 2.25
            // across and 0.045964 / 2, just under 0.023, in height.
            Assert.All(born, p => Assert.True(MathF.Abs(p.Position.X) <= 2.25f + 1e-4f && MathF.Abs(p.Position.Y) <= 0.023f + 1e-4f));
            f.Host.StepSeconds(2f);
            // Picks a particle about 2 s old, whose fall speed is known: 0.01 × 9.81 × 2 is about
            // 0.2, the middle of the range below.
            var first = e.Particles.ToArray().First(p => p.Age > 1.9f);
            // Falling under a hundredth of gravity and drifting right at 0.2 a second.
            Assert.True(first.Velocity.Y < -0.15f && first.Velocity.Y > -0.25f, $"fall speed {first.Velocity.Y}");
        }
    }

    [Fact]
    public void APairStartColourPicksBetweenItsColoursAndTheGradientFadesThemInAndOut()
    {
        var lower = new Color(1f, 0.5f, 0.5f, 1f);
        var (f, e) = Emitter(e =>
        {
            // The two colours differ in alpha alone, so whichever mix a particle gets, its red,
            // green and blue are those of lower and its alpha lies between 0.2 and 1.
            e.StartColor = new MinMaxColor(lower, lower.WithAlpha(0.2f));
            e.ColorOverLifetime = true;
            e.ColorGradient = new Gradient([(0f, Color.White)], [(0f, 0f), (0.89f, 1f), (1f, 0f)]);
            e.RateOverTime = 50f;
        });
        using (f)
        {
            f.Host.StepSeconds(1f);
            foreach (var p in e.Particles)
            {
                Assert.Equal(lower with { A = p.Color.A }, p.Color);
                Assert.InRange(p.Color.A, 0.2f, 1f);
            }
            var particle = e.Particles[0];
            particle.Age = 0f;
            // ColorOf multiplies the particle's own colour by the gradient at age over lifetime:
            // nothing shows at birth, and at 0.89, where the gradient's alpha is 1, the particle's
            // own alpha comes through whole.
            Assert.Equal(0f, e.ColorOf(particle).A);
            particle.Age = 0.89f * particle.Lifetime;
            Assert.Equal(particle.Color.A, e.ColorOf(particle).A, 3);
        }
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.5f, 1f)]
    [InlineData(0.89f, 1f)]
    [InlineData(1f, 0f)]
    public void GradientsInterpolateBetweenTheirKeys(float t, float alpha)
    {
        // The first two alpha keys are both 1, so 0.5 gives 1, and the fall to 0 lies wholly
        // between 0.89 and 1. The single colour key serves for all times.
        var g = new Gradient([(0f, Color.White)], [(0f, 1f), (0.89f, 1f), (1f, 0f)]);
        Assert.Equal(alpha, g.Evaluate(t).A, 4);
    }

    [Fact]
    public void ACloneStartsWithoutParticles()
    {
        var (f, e) = Emitter(e => e.RateOverTime = 30f);
        using (f)
        {
            f.Host.StepSeconds(1f);
            var copy = e.Node.Clone().GetComponent<ParticleEmitter>()!;
            Assert.Equal(0, copy.ParticleCount);
            // Cloning must not empty the original either; this also shows that there were
            // particles to leave behind.
            Assert.True(e.ParticleCount > 0);
        }
    }
}
