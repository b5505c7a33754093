/*
 * Tests particle emitters, trails, the registry of enabled renderers, shape matrices and the fit
 * of the reference screen, all without a window. The tests build a small scene, advance it with
 * fixed time steps where time matters, and read the state back. Emitters and trails are set up
 * inside a BeginBuild scope, so their settings are in place before they start. Many expected
 * counts and ages are worked out from step length, rate and lifetime, so changing one of these
 * means working out the others again.
 */
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Rendering;

namespace Holdout.Desktop.Tests.Rendering;

public class ParticleEmitterTests
{
    /// <summary>
    /// The callback runs inside the build scope, so a PlayOnEnable it sets takes effect as the
    /// scope closes. The emitter's seed, 9, is separate from the loop's, 42.
    /// </summary>
    private static (GameLoop Loop, ParticleEmitter Emitter) Make(Action<ParticleEmitter>? configure = null)
    {
        var loop = new GameLoop(42);
        var scene = loop.Scenes.CreateEmpty();
        var obj = scene.CreateObject("Fx", new Vector3(1, 2, 3));
        ParticleEmitter emitter;
        using (scene.BeginBuild())
        {
            emitter = obj.AddComponent<ParticleEmitter>();
            emitter.Seed = 9;
            configure?.Invoke(emitter);
        }

        return (loop, emitter);
    }

    [Fact]
    public void ABurstStartsAtTheEmitterInsideTheConeAndNeverTouchesTheGamesRandom()
    {
        var (loop, emitter) = Make(e =>
        {
            e.BurstCount = 200;
            e.SpreadAngle = 20f;
            e.Direction = Vector3.UnitX;
            e.SpeedMin = 2f;
            e.SpeedMax = 4f;
        });
        // The first number that a generator with the loop's seed gives. Drawing it from
        // loop.Random at the end shows that the burst took nothing from the game's own sequence.
        var before = new GameRandom(42).NextUInt();
        // No tick follows, so Play itself must emit the burst, and the particles still stand at
        // the emitter.
        emitter.Play();
        Assert.Equal(200, emitter.ParticleCount);
        // The cosine falls as the angle grows, so a direction within 20 degrees of the axis has a
        // dot product of at least cos 20 = 0.94, less a little for rounding.
        var cosLimit = MathF.Cos(20f * MathUtil.Deg2Rad) - 1e-4f;
        foreach (var p in emitter.Particles)
        {
            Assert.Equal(new Vector3(1, 2, 3), p.Position);
            var speed = p.Velocity.Length();
            Assert.InRange(speed, 2f - 1e-4f, 4f + 1e-4f);
            Assert.True(Vector3.Dot(p.Velocity / speed, Vector3.UnitX) >= cosLimit);
        }

        Assert.Equal(before, loop.Random.NextUInt());
    }

    [Fact]
    public void ParticlesFallAgeAndDieAndThePoolCapsEmission()
    {
        var (loop, emitter) = Make(e =>
        {
            e.MaxParticles = 50;
            e.LifetimeMin = 0.5f;
            e.LifetimeMax = 0.5f;
            e.SpreadAngle = 0f;
            e.Direction = Vector3.UnitY;
            e.SpeedMin = e.SpeedMax = 1f;
        });
        // Asks for 80 with room for 50: the other 30 are dropped, not queued.
        emitter.Emit(80);
        Assert.Equal(50, emitter.ParticleCount);
        // Six steps of 0.05 s give an age of 0.3 s, which is 0.6 of the fixed 0.5 s lifetime. The
        // particles left upwards at speed 1, so a negative Y velocity by now can only come from
        // gravity.
        loop.Run(6, 0.05f);
        var p = emitter.Particles[0];
        Assert.True(p.Velocity.Y < 0f, "gravity pulls down");
        Assert.Equal(0.3f, p.Age, 3);
        Assert.Equal(0.6f, p.NormalizedAge, 3);
        Assert.Equal(Color.Lerp(emitter.StartColor, emitter.EndColor, 0.6f), emitter.ColorAt(p.NormalizedAge));
        // Five more steps bring the age to 0.55 s, past the lifetime, so the pool empties.
        loop.Run(5, 0.05f);
        Assert.Equal(0, emitter.ParticleCount);
        Assert.False(emitter.IsAlive);
    }

    [Fact]
    public void ContinuousEmissionFollowsTheRateForItsDurationAndTheSeedReplaysIt()
    {
        static float[] Run()
        {
            var (loop, emitter) = Make(e =>
            {
                e.BurstCount = 0;
                e.EmissionRate = 30f;
                e.Duration = 1f;
                e.LifetimeMin = e.LifetimeMax = 5f;
                e.MaxParticles = 1000;
            });
            emitter.Play();
            loop.Run(60, 1f / 60f);
            // 30 a second for one second makes 30; 29 is accepted because sixty added float steps
            // may fall just short of the last one.
            Assert.InRange(emitter.ParticleCount, 29, 30);
            Assert.False(emitter.IsPlaying);
            loop.Run(30, 1f / 60f);
            // The duration is over, so nothing is added, and at 1.5 s no particle has reached its
            // 5 s lifetime.
            Assert.InRange(emitter.ParticleCount, 29, 30);
            var xs = new float[emitter.ParticleCount];
            for (var i = 0; i < xs.Length; i++)
            {
                xs[i] = emitter.Particles[i].Position.X;
            }

            return xs;
        }

        // Each run builds a new loop and emitter with the same seeds, so the positions must match
        // exactly, in count and order.
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void DeactivatingTheObjectStopsAndClears()
    {
        var (_, emitter) = Make(e => e.PlayOnEnable = true);
        // The emitter has started and burst by itself when the build scope closed; nobody called
        // Play.
        Assert.True(emitter.IsPlaying);
        Assert.Equal(emitter.BurstCount, emitter.ParticleCount);
        emitter.SceneObject.SetActive(false);
        Assert.False(emitter.IsPlaying);
        Assert.Equal(0, emitter.ParticleCount);
    }
}

public class TrailTests
{
    [Fact]
    public void TrailsRecordMovementDropOldPointsAndForgetOnClear()
    {
        var loop = new GameLoop();
        var scene = loop.Scenes.CreateEmpty();
        var obj = scene.CreateObject("Bullet");
        Trail trail;
        using (scene.BeginBuild())
        {
            trail = obj.AddComponent<Trail>();
            trail.Lifetime = 0.1f;
            trail.MinVertexDistance = 0.5f;
            trail.Capacity = 4;
        }

        Assert.Equal(1, trail.PointCount); // the starting point

        obj.Transform.Position = new Vector3(0.2f, 0, 0);
        loop.Tick(0.01f);
        Assert.Equal(1, trail.PointCount); // too close to the last point

        // Each step of one unit passes the 0.5 minimum and adds a point. All of this takes 0.07 s,
        // less than the 0.1 s lifetime, so capacity alone drops points: of 0 to 6 the newest four
        // stay, with index 0 the newest.
        for (var i = 1; i <= 6; i++)
        {
            obj.Transform.Position = new Vector3(i, 0, 0);
            loop.Tick(0.01f);
        }

        Assert.Equal(4, trail.PointCount); // capacity keeps the newest
        Assert.Equal(new Vector3(6, 0, 0), trail.GetPoint(0).Position);
        Assert.Equal(new Vector3(3, 0, 0), trail.GetPoint(3).Position);
        Assert.Throws<ArgumentOutOfRangeException>(() => trail.GetPoint(4));

        loop.Run(15, 0.01f); // standing still: the old points age out, leaving only where it stands
        Assert.Equal(1, trail.PointCount);
        Assert.Equal(new Vector3(6, 0, 0), trail.GetPoint(0).Position);

        obj.Transform.Position = new Vector3(9, 0, 0);
        loop.Tick(0.01f);
        // Unlike ageing, which leaves the point where the object stands, Clear removes that one
        // too.
        trail.Clear();
        Assert.Equal(0, trail.PointCount);
    }
}

public class RenderWorldTests
{
    [Fact]
    public void RenderersJoinWhileEnabledAndLeaveWhenDisabledOrDestroyed()
    {
        var loop = new GameLoop();
        var scene = loop.Scenes.CreateEmpty();
        var shapes = new List<ShapeRenderer>();
        for (var i = 0; i < 5; i++)
        {
            shapes.Add(scene.CreateObject("S" + i).AddComponent<ShapeRenderer>());
        }

        var world = scene.GetSystem<RenderWorld>();
        Assert.Equal(5, world.Shapes.Length);
        shapes[1].Enabled = false;
        shapes[3].SceneObject.SetActive(false);
        scene.Destroy(shapes[0].SceneObject);
        loop.Tick(0.016f);
        // One disabled, one deactivated and one destroyed leave shapes 2 and 4. They are sorted by
        // name because the order inside the registry is not what is tested.
        Assert.Equal([shapes[4], shapes[2]], world.Shapes.ToArray().OrderByDescending(s => s.SceneObject.Name));

        shapes[1].Enabled = true;
        shapes[3].SceneObject.SetActive(true);
        // The second call changes nothing and must not register the shape twice, which the
        // Distinct count below would reveal.
        shapes[3].SceneObject.SetActive(true);
        Assert.Equal(4, world.Shapes.Length);
        Assert.Equal(4, world.Shapes.ToArray().Distinct().Count());

        // Inactive at creation: joins only when first activated.
        var later = scene.CreateObject("Later");
        later.SetActive(false);
        later.AddComponent<ShapeRenderer>();
        Assert.Equal(4, world.Shapes.Length);
        later.SetActive(true);
        Assert.Equal(5, world.Shapes.Length);
    }

    [Fact]
    public void AShapesWorldMatrixFollowsItsOffsetRotationSizeAndParents()
    {
        var loop = new GameLoop();
        var scene = loop.Scenes.CreateEmpty();
        var root = scene.CreateObject("Root", new Vector3(10, 0, 0));
        var child = scene.CreateObject("Arm", root);
        child.Transform.LocalPosition = new Vector3(0, 1, 0);
        var shape = child.AddComponent<ShapeRenderer>().Set(ShapeKind.Box, new Vector3(2, 1, 1), Color.Red, new Vector3(0, 0, 1));
        // With no rotation yet the offsets simply add up: 10 in X from the root, 1 in Y from the
        // arm and 1 in Z from the shape itself.
        Assert.Equal(new Vector3(10, 1, 1), Vector3.Transform(Vector3.Zero, shape.WorldMatrix));
        // The unscaled box is one unit wide, so x = 0.5 is its side face, and a size of 2 puts
        // that one unit from the centre.
        Assert.Equal(new Vector3(11, 1, 1), Vector3.Transform(new Vector3(0.5f, 0, 0), shape.WorldMatrix));

        root.Transform.Rotation = MathUtil.FromYawDegrees(90f); // +Z turns towards +X
        var centre = Vector3.Transform(Vector3.Zero, shape.WorldMatrix);
        // The turn carries the shape's offset of 1 from Z to X: 10 + 1 = 11, with nothing left in
        // Z.
        Assert.Equal(11f, centre.X, 4);
        Assert.Equal(0f, centre.Z, 4);
        Assert.True(Vector3.Distance(centre, shape.WorldCenter) < 1e-5f);

        // The matrix has been read already, so one kept from before the change of size would show
        // up here.
        shape.Size = new Vector3(4, 1, 1);
        var end = Vector3.Transform(new Vector3(0.5f, 0, 0), shape.WorldMatrix);
        Assert.Equal(-2f, end.Z, 4); // the box's X axis now points along -Z, two units from the centre
    }

    [Fact]
    public void TheReferenceScreenFitsTheWindowWhole()
    {
        Assert.Equal(0.5f, ReferenceScreen.Scale(new Vector2(540, 960)), 5);
        Assert.Equal(1f, ReferenceScreen.Scale(new Vector2(1080, 1920)), 5);
        Assert.Equal(new Vector2(270, 480), ReferenceScreen.ToScreen(new Vector2(540, 960), new Vector2(540, 960)));
        // Landscape: the height decides and the frame is centred horizontally.
        var scale = ReferenceScreen.Scale(new Vector2(1920, 1080));
        Assert.Equal(1080f / 1920f, scale, 5);
        // At a scale of 0.5625 the frame is 607.5 pixels wide, so 1312.5 are left over and half of
        // that, 656.25, lies on each side.
        Assert.Equal(new Vector2((1920 - (1080 * scale)) / 2, 0), ReferenceScreen.ToScreen(Vector2.Zero, new Vector2(1920, 1080)));
    }
}
