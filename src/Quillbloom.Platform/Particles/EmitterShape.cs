using System.Numerics;

namespace Quillbloom.Platform.Particles;

/// <summary>Where an emitter's particles are born, and which way they start moving.</summary>
public abstract record EmitterShape
{
    /// <summary>A birth position and a unit direction, in emitter units.</summary>
    public abstract (Vector3 Position, Vector3 Direction) Sample(Loop.GameRandom random);
}

/// <summary>
/// A cone opening along its axis (+z before <see cref="Rotation"/>): particles are born on its
/// base disc, in the outer <see cref="RadiusThickness"/> part of <see cref="Radius"/>, and fly
/// out at up to <see cref="Angle"/> degrees from the axis.
/// </summary>
public sealed record ConeShape(float Angle = 25f, float Radius = 1f, float RadiusThickness = 1f, Vector3 Rotation = default) : EmitterShape
{
    public override (Vector3, Vector3) Sample(Loop.GameRandom random)
    {
        var around = random.Range(0f, MathF.Tau);
        var inner = 1f - Math.Clamp(RadiusThickness, 0f, 1f);
        var r = Radius * MathF.Sqrt(inner * inner + (1f - inner * inner) * random.Value);
        var spread = MathF.Tan(Angle * MathF.PI / 180f) * (Radius <= 0 ? 1f : r / Radius);
        var position = new Vector3(MathF.Cos(around) * r, MathF.Sin(around) * r, 0f);
        var direction = Vector3.Normalize(new Vector3(MathF.Cos(around) * spread, MathF.Sin(around) * spread, 1f));
        var turn = Scene.RectTransform.EulerToQuaternion(Rotation);
        return (Vector3.Transform(position, turn), Vector3.Transform(direction, turn));
    }
}

/// <summary>A line of length 2 <see cref="Radius"/> along x; single-sided particles all fly up (+y).</summary>
public sealed record EdgeShape(float Radius = 1f, bool SingleSided = true) : EmitterShape
{
    public override (Vector3, Vector3) Sample(Loop.GameRandom random)
    {
        var x = random.Range(-Radius, Radius);
        var up = SingleSided || random.Value < 0.5f ? 1f : -1f;
        return (new Vector3(x, 0f, 0f), new Vector3(0f, up, 0f));
    }
}

/// <summary>
/// The edges of a box of <see cref="Scale"/>: particles are born on one of its edges and fly down
/// the picture (-y), so a thin wide box along the top edge lets snow or petals fall.
/// </summary>
public sealed record BoxEdgeShape(Vector3 Scale) : EmitterShape
{
    public override (Vector3, Vector3) Sample(Loop.GameRandom random)
    {
        var h = Scale / 2f;
        // Twelve edges: pick an axis to run along, then the signs of the other two.
        var axis = random.Range(0, 3);
        var s1 = random.Value < 0.5f ? -1f : 1f;
        var s2 = random.Value < 0.5f ? -1f : 1f;
        var t = random.Range(-1f, 1f);
        var p = axis switch
        {
            0 => new Vector3(t * h.X, s1 * h.Y, s2 * h.Z),
            1 => new Vector3(s1 * h.X, t * h.Y, s2 * h.Z),
            _ => new Vector3(s1 * h.X, s2 * h.Y, t * h.Z),
        };
        return (p, -Vector3.UnitY);
    }
}
