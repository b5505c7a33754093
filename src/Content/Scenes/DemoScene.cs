/*
 * Builds two scenes out of primitive shapes: a small showcase and a heavy load for measuring
 * drawing. Build and BuildStress are separate entry points that both start with fog, camera and
 * ground from LookScenes, then add objects through the Shape and Figure helpers. Nothing here
 * moves while a scene is being built; afterwards CircleWalker carries the figures round circles
 * from a routine, and StraightFlight moves the projectiles in its update. Builders set the
 * properties of both components after adding them, and the components read them once the scene
 * runs.
 */
using System.Collections;
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Rendering;

namespace Holdout.Content.Scenes;

/// <summary>
/// A small scene that shows the engine-to-window pipeline end to end: lit ground, primitives of every kind,
/// a routine moving a figure with a trail, a particle fountain, world and screen text. Two posts mark the
/// axes (red at +X, blue at -X) so a mirrored picture is obvious.
/// </summary>
public static partial class DemoScene
{
    /// <summary>
    /// The two positions differ only in the sign of X, so a swap of the posts can come only from
    /// mirroring. Y is 0.5 because AxisPost draws a box one unit high round this point, which puts
    /// its foot on the ground.
    /// </summary>
    public static readonly Vector3 PlusXMarker = new(1.9f, 0.5f, -1.8f);
    public static readonly Vector3 MinusXMarker = new(-1.9f, 0.5f, -1.8f);

    private static readonly Color Grass = new(0.36f, 0.55f, 0.30f);
    private static readonly Color Path = new(0.72f, 0.63f, 0.47f);
    private static readonly Color Wood = new(0.55f, 0.37f, 0.22f);
    private static readonly Color Leaf = new(0.22f, 0.50f, 0.26f);
    private static readonly Color Skin = new(0.94f, 0.78f, 0.62f);
    private static readonly Color Shirt = new(0.95f, 0.71f, 0.20f);
    private static readonly Color Trousers = new(0.23f, 0.29f, 0.45f);
    private static readonly Color Stone = new(0.62f, 0.63f, 0.66f);

    public static void Build(Scene scene)
    {
        var lighting = LookScenes.Fog(scene, new Color(0.62f, 0.76f, 0.88f), 18f, 45f);
        lighting.AmbientColor = new Color(0.45f, 0.47f, 0.55f);
        lighting.LightDirection = new Vector3(-0.45f, -1f, 0.35f);
        lighting.LightColor = new Color(1f, 0.95f, 0.86f);
        LookScenes.Camera(scene, new Vector3(0f, 7.5f, -10.5f), 30f, 50f);

        var ground = LookScenes.Ground(scene, new Vector3(140f, 1f, 140f), Grass);
        // The path lies 0.01 above the ground plane; at equal height the two surfaces would
        // flicker through each other.
        Shape(ground, ShapeKind.Plane, new Vector3(2.2f, 1f, 140f), Path, new Vector3(0f, 0.01f, 0f)).CastShadows = false;

        var crate = scene.CreateObject("Crate", new Vector3(-2.6f, 0.5f, 1.5f));
        crate.Transform.Rotation = MathUtil.FromYawDegrees(25f);
        Shape(crate, ShapeKind.Box, Vector3.One, Wood);
        // The band is 1.04 wide against the crate's 1, so it stands out by 0.02 on each side
        // instead of sharing the crate's faces.
        Shape(crate, ShapeKind.Box, new Vector3(1.04f, 0.12f, 1.04f), Wood * 0.7f, new Vector3(0f, 0.3f, 0f));

        var ball = scene.CreateObject("Ball", new Vector3(2.4f, 0.6f, 1f));
        Shape(ball, ShapeKind.Sphere, new Vector3(1.2f), new Color(0.90f, 0.35f, 0.55f));

        var barrel = scene.CreateObject("Barrel", new Vector3(1.2f, 0.6f, 5f));
        Shape(barrel, ShapeKind.Cylinder, new Vector3(0.9f, 1.2f, 0.9f), new Color(0.35f, 0.62f, 0.68f));
        Shape(barrel, ShapeKind.Cylinder, new Vector3(0.95f, 0.1f, 0.95f), Stone, new Vector3(0f, 0.35f, 0f));

        for (var i = 0; i < 3; i++)
        {
            // Gives (-5.5, 8), (-3.9, 9.5) and (-2.3, 8) in X and Z: the remainder pushes the
            // middle tree back by 1.5.
            var tree = scene.CreateObject("Tree", new Vector3(-5.5f + (i * 1.6f), 0f, 8f + (i % 2 * 1.5f)));
            Shape(tree, ShapeKind.Cylinder, new Vector3(0.35f, 1.2f, 0.35f), Wood, new Vector3(0f, 0.6f, 0f));
            Shape(tree, ShapeKind.Cone, new Vector3(1.8f, 2.6f, 1.8f), Leaf, new Vector3(0f, 2.3f, 0f));
        }

        var sign = scene.CreateObject("Sign", new Vector3(-1.8f, 0f, 6.5f));
        Shape(sign, ShapeKind.Cylinder, new Vector3(0.12f, 1.6f, 0.12f), Wood, new Vector3(0f, 0.8f, 0f));
        Shape(sign, ShapeKind.Quad, new Vector3(1.4f, 0.8f, 1f), new Color(0.96f, 0.93f, 0.82f), new Vector3(0f, 1.7f, -0.01f));
        var signText = sign.AddComponent<WorldText>();
        signText.Text = "Holdout";
        // The camera looks from negative Z, so -0.05 puts the text 0.04 in front of the board,
        // which is at -0.01.
        signText.Offset = new Vector3(0f, 1.7f, -0.05f);
        signText.Size = 30f;
        signText.Color = new Color(0.3f, 0.2f, 0.12f);
        signText.Shadow = false;

        AxisPost(scene, "MarkerPlusX", PlusXMarker, new Color(0.92f, 0.12f, 0.10f));
        AxisPost(scene, "MarkerMinusX", MinusXMarker, new Color(0.12f, 0.25f, 0.95f));

        // The start matches CircleWalker's defaults: centre (0, 0, 2.5) plus radius 2.2 at phase 0
        // is (0, 0, 4.7). The first step therefore carries on from here without a jump that the
        // trail would show.
        var hero = Figure(scene, "Walker", new Vector3(0f, 0f, 4.7f), Shirt, Trousers);
        var trail = hero.AddComponent<Trail>();
        trail.Lifetime = 0.6f;
        trail.StartWidth = 0.25f;
        trail.StartColor = new Color(1f, 1f, 1f, 0.6f);
        trail.EndColor = new Color(1f, 1f, 1f, 0f);
        var label = hero.AddComponent<WorldText>();
        label.Text = "Walker";
        label.Offset = new Vector3(0f, 2.2f, 0f);
        label.Size = 34f;
        hero.AddComponent<CircleWalker>();

        var fountain = scene.CreateObject("Fountain", new Vector3(-1.2f, 0f, 3.2f));
        Shape(fountain, ShapeKind.Cylinder, new Vector3(1.4f, 0.3f, 1.4f), Stone, new Vector3(0f, 0.15f, 0f));
        var emitter = fountain.AddComponent<ParticleEmitter>();
        emitter.StartColor = new Color(0.70f, 0.90f, 1f);
        emitter.EndColor = new Color(0.30f, 0.55f, 0.95f, 0.2f);
        emitter.StartSize = 0.14f;
        emitter.EndSize = 0.06f;
        emitter.SpeedMin = 4.5f;
        emitter.SpeedMax = 5.5f;
        emitter.LifetimeMin = 0.9f;
        emitter.LifetimeMax = 1.1f;
        emitter.SpreadAngle = 12f;
        // With lifetimes round one second, 60 a second keeps about 60 particles alive; the burst
        // count of 0 leaves the steady rate as the only source.
        emitter.EmissionRate = 60f;
        emitter.BurstCount = 0;
        emitter.PlayOnEnable = true;
        emitter.Seed = 7;

        var title = scene.CreateObject("Title").AddComponent<ScreenText>();
        title.Text = "Holdout \u2013 engine demo";
        title.Position = new Vector2(540f, 70f);
        title.Size = 64f;
        title.Alignment = TextAlignment.Center;
        title.Bold = true;
    }

    /// <summary>A crowd and a hail of projectiles, to measure drawing cost: 200 figures of 8 parts, 300 projectiles with trails, about 300 particles.</summary>
    public static void BuildStress(Scene scene)
    {
        LookScenes.Fog(scene, new Color(0.60f, 0.72f, 0.84f), 40f, 90f);
        LookScenes.Camera(scene, new Vector3(0f, 26f, -30f), 40f, 55f);
        LookScenes.Ground(scene, new Vector3(80f, 1f, 80f), Grass);

        // A fixed seed repeats the same crowd and projectiles on each run, so measurements can be
        // compared. The loops share this generator, so an extra draw in one changes the values
        // that follow.
        var random = new GameRandom(11);
        for (var i = 0; i < 200; i++)
        {
            // Twenty columns by ten rows, centred on the origin: the remainder picks the column
            // and the integer division below the row. For i = 45 that is column 5 and row 2, so x
            // = (5 - 9.5) * 1.8 = -8.1 and z = (2 - 4.5) * 2.2 = -5.5.
            var x = ((i % 20) - 9.5f) * 1.8f;
            var z = ((i / 20) - 4.5f) * 2.2f;
            var tint = Color.Lerp(new Color(0.45f, 0.62f, 0.38f), new Color(0.62f, 0.55f, 0.40f), random.Value);
            var figure = Figure(scene, "Figure", new Vector3(x, 0f, z), tint, new Color(0.30f, 0.28f, 0.34f));
            var walker = figure.AddComponent<CircleWalker>();
            // Circles 1.6 across on columns 1.8 apart leave 0.2 between neighbouring paths.
            walker.Radius = 0.8f;
            walker.Speed = random.Range(0.6f, 1.4f);
            walker.Phase = random.Range(0f, MathF.Tau);
            // Each walker needs its own grid place as centre; with the default, the whole crowd
            // would circle one point.
            walker.Centre = new Vector3(x, 0f, z);
        }

        for (var i = 0; i < 300; i++)
        {
            // The ranges lie inside the limits of 24 and 16 at which StraightFlight wraps, so no
            // projectile starts beyond an edge.
            var start = new Vector3(random.Range(-20f, 20f), random.Range(0.8f, 2.0f), random.Range(-12f, 12f));
            var projectile = scene.CreateObject("Projectile", start);
            var shape = Shape(projectile, ShapeKind.Sphere, new Vector3(0.22f), new Color(1f, 0.85f, 0.35f));
            shape.CastShadows = false;
            var trail = projectile.AddComponent<Trail>();
            trail.Lifetime = 0.2f;
            var flight = projectile.AddComponent<StraightFlight>();
            var angle = random.Range(0f, MathF.Tau);
            // The direction is a unit vector with no Y part, so the random factor is the speed
            // itself and the projectile keeps its starting height.
            flight.Velocity = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * random.Range(8f, 14f);
        }

        for (var i = 0; i < 6; i++)
        {
            var spot = scene.CreateObject("Sparks", new Vector3(-15f + (i * 6f), 0.2f, 8f));
            var emitter = spot.AddComponent<ParticleEmitter>();
            // Six emitters at 60 a second, with a mean lifetime of 0.825 seconds, hold about 6 *
            // 60 * 0.825 = 297 particles.
            emitter.EmissionRate = 60f;
            emitter.LifetimeMin = 0.8f;
            emitter.LifetimeMax = 0.85f;
            emitter.SpreadAngle = 35f;
            emitter.SpeedMin = 3f;
            emitter.SpeedMax = 6f;
            emitter.BurstCount = 0;
            emitter.PlayOnEnable = true;
            // Seeds 1 to 6 differ, so the spots do not repeat one another's pattern, yet each run
            // looks the same.
            emitter.Seed = (ulong)(i + 1);
        }

        var title = scene.CreateObject("Title").AddComponent<ScreenText>();
        // Fixed text: 1,600 is 200 figures times 8 parts, and it must be edited by hand when a
        // loop count or Figure changes.
        title.Text = "stress: 1,600 figure parts, 300 projectiles";
        title.Position = new Vector2(540f, 60f);
        title.Size = 44f;
        title.Alignment = TextAlignment.Center;
    }

    /// <summary>A low-poly person of eight parts on one object: legs, body, arms, head, hair, belt.</summary>
    private static SceneObject Figure(Scene scene, string name, Vector3 position, Color body, Color legs)
    {
        // The position is the point between the feet, as the legs reach from y = 0 to 0.8. With
        // the parts all on one object, moving its transform moves the whole person.
        var figure = scene.CreateObject(name, position);
        Shape(figure, ShapeKind.Box, new Vector3(0.22f, 0.8f, 0.26f), legs, new Vector3(-0.15f, 0.4f, 0f));
        Shape(figure, ShapeKind.Box, new Vector3(0.22f, 0.8f, 0.26f), legs, new Vector3(0.15f, 0.4f, 0f));
        Shape(figure, ShapeKind.Box, new Vector3(0.62f, 0.7f, 0.36f), body, new Vector3(0f, 1.15f, 0f));
        // The belt spans y = 0.77 to 0.87 and hides the join of legs and body at 0.8; it is 0.02
        // wider and deeper than the body so that it shows.
        Shape(figure, ShapeKind.Box, new Vector3(0.64f, 0.1f, 0.38f), legs * 0.8f, new Vector3(0f, 0.82f, 0f));
        Shape(figure, ShapeKind.Capsule, new Vector3(0.18f, 0.75f, 0.18f), body, new Vector3(-0.42f, 1.1f, 0f));
        Shape(figure, ShapeKind.Capsule, new Vector3(0.18f, 0.75f, 0.18f), body, new Vector3(0.42f, 1.1f, 0f));
        Shape(figure, ShapeKind.Sphere, new Vector3(0.42f), Skin, new Vector3(0f, 1.72f, 0f));
        Shape(figure, ShapeKind.Box, new Vector3(0.44f, 0.12f, 0.44f), new Color(0.30f, 0.20f, 0.14f), new Vector3(0f, 1.9f, 0f));
        return figure;
    }

    private static void AxisPost(Scene scene, string name, Vector3 position, Color color)
    {
        var post = scene.CreateObject(name, position);
        Shape(post, ShapeKind.Box, new Vector3(0.5f, 1f, 0.5f), color);
    }

    private static ShapeRenderer Shape(SceneObject owner, ShapeKind kind, Vector3 size, Color color, Vector3 offset = default) =>
        LookScenes.Shape(owner, kind, size, color, offset);

    /// <summary>Walks its object round a circle, facing the way it goes; driven by a routine of one-frame waits.</summary>
    public sealed class CircleWalker : Component
    {
        public Vector3 Centre { get; set; } = new(0f, 0f, 2.5f);

        public float Radius { get; set; } = 2.2f;

        /// <summary>Radians per second.</summary>
        public float Speed { get; set; } = 0.9f;

        /// <summary>
        /// Starting angle in radians, copied once when the routine first runs, so a later change
        /// has no effect. Centre, Radius and Speed are read again on each step.
        /// </summary>
        public float Phase { get; set; }

        protected override void OnFirstFrame() => StartRoutine(Walk());

        private IEnumerator Walk()
        {
            var angle = Phase;
            // The loop has no end of its own; the yield at its foot hands control back until the
            // next frame, and without it the first step would hang the program.
            while (true)
            {
                angle += Speed * Time.DeltaTime;
                // Sine goes to X and cosine to Z, so angle 0 is the +Z side of the circle, where
                // the walker faces +X. A negative Speed reverses the travel, and its sign below
                // turns the facing to match.
                var offset = new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle)) * Radius;
                Transform.Position = Centre + offset;
                // Moving along the circle's tangent, which is the derivative of the offset.
                Transform.Rotation = MathUtil.YawRotation(new Vector3(MathF.Cos(angle), 0f, -MathF.Sin(angle)) * MathF.Sign(Speed));
                yield return null;
            }
        }
    }

    /// <summary>Flies straight and wraps round the stress arena, clearing its trail when it jumps.</summary>
    public sealed class StraightFlight : Component
    {
        /// <summary>
        /// Units per second, in world space; wrapping changes the position but leaves this as it
        /// is.
        /// </summary>
        public Vector3 Velocity { get; set; }

        protected override void OnUpdate()
        {
            var p = Transform.Position + (Velocity * Time.DeltaTime);
            var wrapped = false;
            // A projectile that reaches X = 24.3 is put at exactly -24, and the overshoot is
            // dropped. The test is strict, so standing on the edge does not wrap it back, and its
            // unchanged velocity carries it inwards. Z is tested separately, so both can wrap in
            // one frame.
            if (MathF.Abs(p.X) > 24f)
            {
                p.X = -MathF.Sign(p.X) * 24f;
                wrapped = true;
            }

            if (MathF.Abs(p.Z) > 16f)
            {
                p.Z = -MathF.Sign(p.Z) * 16f;
                wrapped = true;
            }

            Transform.Position = p;
            // The trail is cleared only after the new position is written; otherwise a streak
            // could stretch across the arena between the old edge and the new one. An object
            // without a trail simply skips this.
            if (wrapped)
            {
                GetComponent<Trail>()?.Clear();
            }
        }
    }
}
