/*
 * Stages a small self-running economy demo. Build sets up the light, a system object with the
 * services and the GameController, then camera, ground, a hero and the counters. The
 * ShowcaseWalker on the hero does the rest: on its first frame it takes pickups from that
 * GameController and lays them out, then it moves the hero by writing its position directly. On
 * its 360th update it fires a magnet signal for what is still lying about.
 */
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Physics;
using Holdout.Engine.Rendering;
using Template.Scripts.DI;
using Template.Scripts.Utils;

namespace Holdout.Content.Pickups;

/// <summary>
/// A look at the economy: coins, gems and first-aid boxes on the ground, a hero who walks a line through some
/// of them (the backpack appears and grows), a magnet pull halfway and the counters at the top of the screen.
/// </summary>
public static class PickupsScene
{
    private static readonly Color Grass = new(0.40f, 0.58f, 0.32f);

    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        // The scope stays open until the method returns, so the services, the hero and the
        // counters are all created inside it.
        using var build = scene.BeginBuild();
        var lighting = scene.GetSystem<SceneLighting>();
        lighting.AmbientColor = new Color(0.48f, 0.50f, 0.58f);
        lighting.LightDirection = new Vector3(-0.4f, -1f, 0.45f);
        lighting.LightColor = new Color(1f, 0.95f, 0.86f);

        var system = scene.CreateObject("System");
        system.AddComponent<ComponentInjector>();
        system.AddComponent<WaitSystem>();
        system.AddComponent<SceneProgression>();
        // The blueprints go in during the build because ShowcaseWalker asks this same controller
        // for pickups on its first frame.
        PickupContent.AssignBlueprints(system.AddComponent<GameController>());

        var cameraObject = scene.CreateObject("Camera", new Vector3(0f, 9f, -9.5f));
        cameraObject.Transform.LookAt(new Vector3(0f, 0f, 1f));
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        camera.ClearColor = new Color(0.62f, 0.76f, 0.88f);

        var ground = scene.CreateObject("Ground");
        ground.Layer = Layers.Ground;
        ground.AddComponent<ShapeRenderer>().Set(ShapeKind.Plane, new Vector3(60f, 1f, 60f), Grass).CastShadows = false;

        var hero = scene.CreateObject("Hero", new Vector3(-4f, 0f, -1f));
        hero.Tag = "Player";
        // A yaw of 90 degrees turns the hero from +Z to +X, the way ShowcaseWalker moves it.
        hero.Transform.Rotation = MathUtil.FromYawDegrees(90f);
        hero.AddComponent(new CapsuleCollider { Radius = 0.4f, Height = 1.8f, Center = new Vector3(0f, 0.9f, 0f) });
        hero.AddComponent(new RigidBody { IsKinematic = true });
        Visuals.HeroFigure.Build(hero);
        hero.AddComponent(new PlayerController { _health = 100f });
        // EquipStore hangs the packs on the store's own SceneObject, so the store must be on the
        // hero before the call.
        PickupContent.EquipStore(hero.AddComponent<ResourcesController>());
        hero.AddComponent<ShowcaseWalker>();

        ResourceCounters.Build(scene);
    }

    /// <summary>Lays the pickups out once the level services are up, then walks the hero along +X and pulls the rest in with the magnet.</summary>
    private sealed class ShowcaseWalker : Component
    {
        private const float Speed = 2.5f;
        private int _frame;

        protected override void OnFirstFrame()
        {
            var game = Scene.FindComponent<GameController>()!;
            for (var i = 0; i < 9; i++)
            {
                // The coins run along the hero's line, swinging 0.25 to either side: i = 0 lies at
                // (-2.5, -1.25), i = 1 at (-1.8, -1), i = 2 at (-1.1, -0.75). The last, at x =
                // 3.1, lies beyond the hero's stop near 1.5 and is left for the magnet.
                Drop(game.ReturnResource(), new Vector3(-2.5f + (i * 0.7f), 0f, -1f + ((i % 3) - 1) * 0.25f));
            }

            var random = GameLoop.Current?.Random;
            for (var i = 0; i < 14; i++)
            {
                var angle = i * 0.45f;
                // A flattened spiral around z = 3: the angle reaches 5.85 radians at i = 13, just
                // short of a full turn, while the X radius grows from 2 to 4.34.
                var place = new Vector3(MathF.Cos(angle) * (2f + (i * 0.18f)), 0f, 3f + (MathF.Sin(angle) * 1.6f));
                if (game.ReturnResource() is { } coin)
                {
                    Drop(coin, place);
                    // Without a running GameLoop there is no random source, and each coin gets the
                    // fixed tilt of 60 degrees instead.
                    coin.Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(random?.Range(0f, 180f) ?? 60f, random?.Range(-180f, 180f) ?? 0f, 0f));
                }
            }

            for (var i = 0; i < 4; i++)
            {
                Drop(game.ReturnJeton(), new Vector3(-3f + (i * 2f), 0f, 5.5f));
            }

            game.ReturnAdditionalHealth(new Vector3(3.5f, -3f, 0.5f));
            game.ReturnAdditionalHealth(new Vector3(-3.2f, -3f, 2.5f));
        }

        protected override void OnUpdate()
        {
            _frame++;
            var p = Transform.Position;
            // The test comes before the step, so the hero ends at or slightly past 1.5. From -4
            // that is 5.5 units, about 2.2 seconds at this speed.
            if (p.X < 1.5f)
            {
                Transform.Position = p + new Vector3(Speed * Scene.Loop.Time.DeltaTime, 0f, 0f);
            }

            // Late on, everything still lying flies to the hero.
            if (_frame == 360)
            {
                // The frame count matches only once, so if no injector exists at that moment the
                // pull is skipped and not tried again.
                ComponentInjector.Instance?.SignalBus.Fire(new MagnetAllResources(SceneObject));
            }
        }

        private static void Drop(Resource? pickup, Vector3 position)
        {
            // A null pickup just leaves a gap in the layout.
            if (pickup is null)
            {
                return;
            }

            pickup.EnableResource();
            pickup.Transform.Position = position;
        }
    }
}
