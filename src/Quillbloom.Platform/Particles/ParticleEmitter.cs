using System.Numerics;
using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Rendering;
using Quillbloom.Platform.Ui;

namespace Quillbloom.Platform.Particles;

/// <summary>
/// A particle emitter drawn on the canvas: particles are born on its <see cref="Shape"/> at the
/// emission rate, move with their start speed, gravity and velocity over lifetime, and are drawn
/// as quads of <see cref="Texture"/> (or the material's "_MainTex") tinted by their start colour,
/// colour over lifetime and the emitter's colour. Emitter units are <see cref="UnitScale"/>
/// canvas units each, about a quarter of the canvas width; the emitter's node is the origin.
/// </summary>
public sealed class ParticleEmitter : Graphic
{
    /// <summary>One particle, in emitter units relative to the emitter's node.</summary>
    public struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float DriftX;
        public float Age;
        public float Lifetime;
        public float Size;
        public float Rotation;
        public Color Color;
    }

    private Particle[] _particles = [];
    private int _count;
    private float _emitDebt;
    private float _playTime;
    private bool _prewarmed;

    /// <summary>Canvas units per emitter unit.</summary>
    public float UnitScale = 240f;

    // Main settings.
    public float Duration = 5f;
    public bool Looping = true;
    public bool Prewarm;
    public MinMax StartLifetime = 5f;
    public MinMax StartSpeed = 5f;
    public MinMax StartSize = 1f;
    /// <summary>Start rotation in radians.</summary>
    public MinMax StartRotation = 0f;
    public MinMaxColor StartColor = Color.White;
    public int MaxParticles = 1000;
    /// <summary>Multiplies gravity (9.81 emitter units a second, downwards).</summary>
    public float GravityModifier;

    /// <summary>Particles born a second.</summary>
    public MinMax RateOverTime = 10f;

    public EmitterShape Shape = new ConeShape();

    /// <summary>Whether particles drift sideways by a speed drawn from <see cref="VelocityX"/>.</summary>
    public bool VelocityOverLifetime;
    public MinMax VelocityX = 0f;

    /// <summary>Whether <see cref="ColorGradient"/> tints particles over their life.</summary>
    public bool ColorOverLifetime;
    public Gradient ColorGradient = Gradient.White;

    /// <summary>Whether <see cref="SizeCurve"/> scales particles over their life.</summary>
    public bool SizeOverLifetime;
    /// <summary>Size factor by age (0 birth, 1 death); by default the particle grows in quickly and holds.</summary>
    public Func<float, float> SizeCurve = t => MathF.Min(1f, 0.3f + t * 2.1f);

    /// <summary>The particles' picture; the material's "_MainTex" when not set.</summary>
    public Texture? Texture;

    public ParticleEmitter() => RaycastTarget = false;

    /// <summary>The living particles.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Number of living particles.</summary>
    public int ParticleCount => _count;

    /// <summary>The texture particles are drawn with.</summary>
    public Texture? DrawTexture => Texture ?? Material?.GetTexture("_MainTex");

    protected internal override void Update()
    {
        if (Prewarm && !_prewarmed)
        {
            _prewarmed = true;
            // A pre-warmed emitter starts as if it had already run one whole cycle.
            const int steps = 60;
            for (var i = 0; i < steps; i++) Simulate(Duration / steps);
        }
        Simulate(Time.DeltaTime);
        Version++;
    }

    /// <summary>Advances every particle and births new ones over <paramref name="dt"/> seconds.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        var gravity = new Vector3(0f, -9.81f * GravityModifier * dt, 0f);
        for (var i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                i--;
                continue;
            }
            p.Velocity += gravity;
            p.Position += (p.Velocity + new Vector3(p.DriftX, 0f, 0f)) * dt;
        }

        _playTime += dt;
        if (!Looping && _playTime > Duration) return;
        _emitDebt += RateOverTime.Pick(Engine.Random) * dt;
        while (_emitDebt >= 1f)
        {
            _emitDebt -= 1f;
            if (_count < MaxParticles) Emit();
        }
    }

    /// <summary>Removes every particle.</summary>
    public void Clear()
    {
        _count = 0;
        _emitDebt = 0f;
        Version++;
    }

    private void Emit()
    {
        if (_particles.Length <= _count) Array.Resize(ref _particles, Math.Max(8, Math.Min(MaxParticles, _particles.Length * 2 + 8)));
        var random = Engine.Random;
        var (position, direction) = Shape.Sample(random);
        _particles[_count++] = new Particle
        {
            Position = position,
            Velocity = direction * StartSpeed.Pick(random),
            DriftX = VelocityOverLifetime ? VelocityX.Pick(random) : 0f,
            Lifetime = MathF.Max(0.01f, StartLifetime.Pick(random)),
            Size = StartSize.Pick(random),
            Rotation = StartRotation.Pick(random),
            Color = StartColor.Pick(random),
        };
    }

    /// <summary>A particle's colour now: start colour, colour over lifetime and the emitter's colour.</summary>
    public Color ColorOf(in Particle p)
    {
        var c = p.Color * DrawColor;
        return ColorOverLifetime ? c * ColorGradient.Evaluate(p.Age / p.Lifetime) : c;
    }

    /// <summary>A particle's size now, in emitter units.</summary>
    public float SizeOf(in Particle p) => SizeOverLifetime ? p.Size * SizeCurve(p.Age / p.Lifetime) : p.Size;

    protected internal override Scene.Component CreateCopy()
    {
        var copy = (ParticleEmitter)base.CreateCopy();
        copy._particles = [];
        copy._count = 0;
        copy._prewarmed = false;
        return copy;
    }
}
