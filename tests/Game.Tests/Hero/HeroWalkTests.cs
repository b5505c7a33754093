using System.Numerics;
using Holdout.Content;
using Holdout.Content.Scenes;
using Holdout.Engine.Core;
using Holdout.Engine.Navigation;
using Holdout.Engine.Physics;
using Holdout.Engine.Platform;
using Holdout.Game.Tests.Fixtures;

namespace Holdout.Game.Tests.Hero;

/// <summary>The shipped first level walked by stick alone: nothing in it holds the hero.</summary>
public sealed class HeroWalkTests
{
    private const float Frame = 1f / 60f;

    private static readonly GameContent Content = GameContent.Load(GameContent.FindShippedFolder());

    private static readonly (string Name, Vector3 At)[] Targets = [("the house", new Vector3(0f, 0f, -5.8f)), ("the helipad", new Vector3(3f, 0f, -17f))];

    /// <summary>
    /// From a grid over the clearing and from beside every wall, the hero reaches the house's gate and the
    /// helipad both ways a player steers: along the way he knows (round the yard's fence), and with the stick
    /// held straight at where he goes, sliding round whatever stands between (from outside the yard).
    /// </summary>
    [Fact]
    public void From_every_spot_of_the_first_level_the_hero_reaches_the_house_and_the_helipad()
    {
        LevelFixture.ResetClassWideState();
        var loop = new GameLoop(9);
        using var platform = PlatformServices.CreateHeadless();
        platform.Attach(loop);
        GameScenes.AddBuildList(loop.Scenes, Content);
        loop.Scenes.LoadImmediately(GameScenes.FirstLevel);
        try
        {
            loop.Run(3, Frame);
            var scene = loop.Scenes.Active!;

            // The level running without its waves: only the scenery, the fence line and the towers are in the way.
            ComponentInjector.Instance!.SignalBus.Fire(new Pause(false));
            var hero = scene.FindComponent<PlayerController>()!;
            var body = hero.GetComponent<RigidBody>()!;
            var stick = hero.Joystick!;
            var grid = scene.GetSystem<NavigationSystem>().Grid!;
            var path = new NavPath();
            var failures = new List<string>();
            var walks = 0;

            Vector3 AlongTheWay(Vector3 me, Vector3 at)
            {
                grid.FindPath(me, at, path);
                for (var i = 0; i < path.Count; i++)
                {
                    if (MathUtil.FlatDistance(me, path[i]) > 0.35f)
                    {
                        return MathUtil.SafeNormalize(MathUtil.Flat(path[i] - me));
                    }
                }

                return MathUtil.SafeNormalize(MathUtil.Flat(at - me));
            }

            static Vector3 Straight(Vector3 me, Vector3 at) => MathUtil.SafeNormalize(MathUtil.Flat(at - me));

            void Walk(Vector3 start, string name, Vector3 at, string style, Func<Vector3, Vector3, Vector3> steer)
            {
                // Twice the time the way takes at walking pace, and a little more.
                walks++;
                grid.FindPath(start, at, path);
                var limit = 4f + (path.Length / 1.2f);
                body.Stop();
                hero.Transform.Position = start;
                loop.Tick(Frame);
                var arrived = false;
                for (var t = 0f; t < limit && !arrived; t += Frame)
                {
                    var way = steer(hero.Transform.Position, at);
                    stick.SimulatePress(new Vector2(way.X, way.Z));
                    loop.Tick(Frame);
                    arrived = MathUtil.FlatDistance(hero.Transform.Position, at) < 1f;
                }

                stick.SimulateRelease();
                if (!arrived)
                {
                    var p = hero.Transform.Position;
                    failures.Add($"{style} from ({start.X:F1}, {start.Z:F1}) to {name}: held at ({p.X:F1}, {p.Z:F1})");
                }
            }

            foreach (var start in StartPoints(scene, grid))
            {
                foreach (var (name, at) in Targets)
                {
                    if (grid.FindPath(start, at, path) != NavPathStatus.Complete)
                    {
                        continue;
                    }

                    Walk(start, name, at, "along the way", AlongTheWay);
                    var inYard = MathF.Abs(start.X) < 6f && MathF.Abs(start.Z) < 5.2f;
                    if (!inYard)
                    {
                        Walk(start, name, at, "straight", Straight);
                    }
                }
            }

            Assert.True(walks > 200, $"only {walks} walks");
            Assert.True(failures.Count == 0, $"{failures.Count} of {walks} walks did not arrive:\n" + string.Join("\n", failures));
        }
        finally
        {
            platform.Detach();
            LevelFixture.ResetClassWideState();
        }
    }

    /// <summary>A grid over the fenced clearing, and the corners and sides of every solid thing in it, a step away.</summary>
    private static List<Vector3> StartPoints(Scene scene, NavGrid grid)
    {
        var points = new List<Vector3>();
        for (var x = -30f; x <= 30f; x += 5f)
        {
            for (var z = -30f; z <= 30f; z += 5f)
            {
                points.Add(new Vector3(x, 0f, z));
            }
        }

        foreach (var collider in scene.FindComponents<Collider>())
        {
            if (collider.IsTrigger || collider.AttachedBody is not null)
            {
                continue;
            }

            var b = collider.Bounds;
            var (x0, x1, z0, z1) = (b.Min.X - 0.6f, b.Max.X + 0.6f, b.Min.Z - 0.6f, b.Max.Z + 0.6f);
            var (mx, mz) = ((x0 + x1) * 0.5f, (z0 + z1) * 0.5f);
            points.AddRange([new(x0, 0f, z0), new(x1, 0f, z0), new(x0, 0f, z1), new(x1, 0f, z1), new(mx, 0f, z0), new(mx, 0f, z1), new(x0, 0f, mz), new(x1, 0f, mz)]);
        }

        points.RemoveAll(p => p.Length() > 31f || !grid.IsWalkable(p));
        return points.Distinct().ToList();
    }
}
