using System.Numerics;

namespace Holdout.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private const int MaxWalls = 8;
    private const float StepHeight = 0.05f;
    private const float SwitchLean = 0.5f;

    private readonly Vector3[] _wallNormals = new Vector3[MaxWalls];
    private readonly Vector3[] _wallSides = new Vector3[MaxWalls];
    private readonly float[] _wallGaps = new float[MaxWalls];

    /// <summary>
    /// The walk a round body steered with <paramref name="velocity"/> makes along the solid static colliders it
    /// touches (within <paramref name="reach"/>): the part that would push into a wall is turned along it, at
    /// no less than <paramref name="minShare"/> of the speed, so a body pressed against scenery, a fence or a
    /// corner of them slides on instead of stopping dead. Straight into a wall it slides towards the nearer
    /// end of what it met (the way the stick leans, if it leans at all). Pressed into the crook between two
    /// walls it slides along whichever wall leads most the wanted way without going into the other; only a
    /// dead end that every way out would go back from leaves the velocity as it was. Vertical velocity is kept.
    /// Allocates nothing.
    /// </summary>
    public Vector3 SlideAlongWalls(Collider mover, Vector3 velocity, float reach = 0.06f, float minShare = 0.6f)
    {
        var sense = 0;
        return SlideAlongWalls(mover, velocity, ref sense, reach, minShare);
    }

    /// <summary>
    /// As <see cref="SlideAlongWalls(Collider, Vector3, float, float)"/>, remembering which way round the body
    /// went (<paramref name="sense"/>: 1 turning left of the wish, -1 right, 0 touching nothing): held nearly
    /// straight at a wide wall, it keeps going the way it started instead of rocking about the middle, until the
    /// stick leans clearly (30 degrees) the other way.
    /// </summary>
    public Vector3 SlideAlongWalls(Collider mover, Vector3 velocity, ref int sense, float reach = 0.06f, float minShare = 0.6f)
    {
        ArgumentNullException.ThrowIfNull(mover);
        var flat = new Vector3(velocity.X, 0f, velocity.Z);
        var speed = flat.Length();
        if (!(speed > 1e-6f) || !float.IsFinite(speed) || mover.World != this || !mover.Enabled || mover.IsTrigger)
        {
            return velocity;
        }

        Sync();
        ref readonly var me = ref mover.Shape;
        var radius = me.Kind == ShapeKind.Round ? me.Radius : MathF.Max(me.Half.X, me.Half.Z);
        var center = me.Center;
        var walls = 0;
        var n = Gather(me.Bounds.Expanded(reach));
        for (var k = 0; k < n && walls < MaxWalls; k++)
        {
            var id = _candidates[k];
            if (_triggerById[id])
            {
                continue;
            }

            var o = _byId[id]!;
            if (ReferenceEquals(o, mover) || o.AttachedBody is { IsKinematic: false } || (o.AttachedBody is { } ob && ReferenceEquals(ob, mover.AttachedBody)) || !Pairs(mover, o))
            {
                continue;
            }

            ref readonly var shape = ref _shapes[id];
            // The ground and what the body steps over or passes under are no walls.
            if (shape.Bounds.Max.Y <= me.Bounds.Min.Y + StepHeight || shape.Bounds.Min.Y >= me.Bounds.Max.Y)
            {
                continue;
            }

            // Measured across the ground at the height of whatever part of the wall is nearest.
            var probe = new Vector3(center.X, Math.Clamp(center.Y, shape.Bounds.Min.Y, shape.Bounds.Max.Y), center.Z);
            var d = Geometry.DistanceToPoint(shape, probe, out var closest);
            if (d > radius + reach)
            {
                continue;
            }

            var away = new Vector3(probe.X - closest.X, 0f, probe.Z - closest.Z);
            // Already inside it: the contact step pushes the body out; no way along it is known.
            if (away.LengthSquared() < 1e-10f)
            {
                continue;
            }

            _wallNormals[walls] = Vector3.Normalize(away);
            _wallGaps[walls] = d - radius;
            _wallSides[walls] = new Vector3(closest.X - shape.Center.X, 0f, closest.Z - shape.Center.Z);
            walls++;
        }

        var wish = flat / speed;
        var pressed = -1;
        var deepest = 0f;
        for (var i = 0; i < walls; i++)
        {
            var into = Vector3.Dot(wish, _wallNormals[i]);
            if (into < deepest - 1e-4f)
            {
                deepest = into;
                pressed = i;
            }
        }

        if (pressed < 0)
        {
            sense = 0;
            return velocity;
        }

        // Each wall offers two ways along it; the best is the one nearest the wish that goes into no wall.
        var best = Vector3.Zero;
        var bestScore = float.NegativeInfinity;
        for (var i = 0; i < walls; i++)
        {
            var wn = _wallNormals[i];
            if (Vector3.Dot(wish, wn) >= 0f)
            {
                continue;
            }

            var along = new Vector3(-wn.Z, 0f, wn.X);
            var lean = Vector3.Dot(wish, along);
            for (var s = -1; s <= 1; s += 2)
            {
                var t = along * s;
                if (GoesIntoWall(t, walls, reach))
                {
                    continue;
                }

                // The way already taken holds until the stick leans clearly the other way; a fresh contact goes
                // the way the stick leans, or straight on towards the nearer end of the wall met.
                var score = lean * s;
                if (sense != 0)
                {
                    score += Turn(wish, t) == sense ? SwitchLean : -SwitchLean;
                }
                else if (MathF.Abs(lean) < 0.05f)
                {
                    score += 0.01f * MathF.Sign(Vector3.Dot(_wallSides[i], t));
                }

                if (score > bestScore)
                {
                    bestScore = score;
                    best = t;
                }
            }
        }

        // A fresh way may not turn back from the wish; one already taken may, a little, so that a body held
        // at something behind a wide wall follows the wall to its end. Beyond that it stands.
        if (best == Vector3.Zero || Vector3.Dot(wish, best) < (sense != 0 ? -SwitchLean : -0.05f))
        {
            sense = 0;
            return velocity;
        }

        sense = Turn(wish, best);
        var share = Math.Clamp(Vector3.Dot(wish, best), minShare, 1f);
        var slid = best * (speed * share);
        return new Vector3(slid.X, velocity.Y, slid.Z);
    }

    // 1 when the way turns left of the wish (seen from above), -1 right.
    private static int Turn(Vector3 wish, Vector3 way) => (wish.Z * way.X) - (wish.X * way.Z) >= 0f ? 1 : -1;

    // A short step along the way must not take the body into any wall it touches; the edge where two panels
    // meet slopes away from it, so a way past it stays open.
    private bool GoesIntoWall(Vector3 direction, int walls, float step)
    {
        for (var i = 0; i < walls; i++)
        {
            if (_wallGaps[i] + (Vector3.Dot(direction, _wallNormals[i]) * step) < -0.01f)
            {
                return true;
            }
        }

        return false;
    }
}
