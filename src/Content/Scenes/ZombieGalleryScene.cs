using System.Numerics;
using Holdout.Content.Data;
using Holdout.Content.Levels;
using Holdout.Content.Visuals;
using Holdout.Engine.Core;
using Holdout.Engine.Rendering;

namespace Holdout.Content.Scenes;

/// <summary>
/// Every zombie kind for looking at: one row per kind, one column per tier, under the first level's light,
/// each cycling its animations, with its name below it.
/// </summary>
public static class ZombieGalleryScene
{
    /// <summary>Kinds from the front of the gallery to the back: small ones in front, so none hides another.</summary>
    private static readonly EnemyType[] Order =
    [
        EnemyType.CreepZombie, EnemyType.RagdollZombie, EnemyType.SlowZombie, EnemyType.FastZombie,
        EnemyType.ClimbZombie, EnemyType.ThrowerZombie, EnemyType.FatZombie, EnemyType.CollosalZombie,
    ];

    public static void Build(Scene scene) => Build(scene, GameContent.Shipped);

    /// <summary>
    /// A portrait window gets a row per kind and a column per tier; a landscape one a column per kind and a
    /// row per tier.
    /// </summary>
    public static void Build(Scene scene, GameContent content)
    {
        var level = content.Levels[0];
        LevelEnvironment.ApplyLighting(scene, level.Lighting);
        var screen = scene.Loop.Input.ScreenSize;
        var landscape = screen.X > screen.Y;

        // Room each kind takes (the bloater and the brute need more), and where each kind and tier stands.
        static float Room(EnemyType kind) => kind switch
        {
            EnemyType.CollosalZombie => 1.7f,
            EnemyType.FatZombie => 1.2f,
            _ => 1f,
        };

        var along = new float[Order.Length];
        for (var i = 1; i < along.Length; i++)
        {
            along[i] = along[i - 1] + ((landscape ? 1.35f : 1.45f) * (Room(Order[i - 1]) + Room(Order[i])));
        }

        Vector3 Place(int kindSlot, int tier) => landscape
            ? new Vector3(along[kindSlot] - (along[^1] * 0.5f), 0f, tier * 3.6f)
            : new Vector3((tier - 1.5f) * 2.8f, 0f, along[kindSlot]);

        var far = landscape ? 3 * 3.6f : along[^1];
        var centre = new Vector3(landscape ? 1.2f : 0f, 0f, far * (landscape ? 0.42f : 0.47f));
        var rotation = MathUtil.FromEulerDegrees(new Vector3(landscape ? 38f : 44f, 0f, 0f));
        var cameraObject = scene.CreateObject("Camera", centre - (Vector3.Transform(Vector3.UnitZ, rotation) * (landscape ? 23.5f : 30f)));
        cameraObject.Transform.Rotation = rotation;
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = landscape ? 40f : 46f;
        camera.ClearColor = level.Lighting.Sky;

        var ground = scene.CreateObject("Ground");
        ground.Layer = LevelEnvironment.GroundLayer;
        ground.AddComponent<ShapeRenderer>().Set(ShapeKind.Plane, new Vector3(120f, 1f, 120f), level.Ground.Color, centre).CastShadows = false;

        foreach (var kind in content.Zombies.All)
        {
            var slot = Array.IndexOf(Order, kind.BaseKind);
            var column = kind.Tier - 1;
            var position = Place(slot, column);

            // A worn patch under each figure so the grid reads as rows.
            var pad = scene.CreateObject("Pad " + kind.Type, position);
            var room = Room(kind.BaseKind);
            pad.AddComponent<ShapeRenderer>().Set(ShapeKind.Cylinder, new Vector3(2f * room, 0.02f, 2f * room), level.Ground.YardColor, new Vector3(0f, 0.01f, 0f)).CastShadows = false;

            var zombie = scene.CreateObject(kind.Type.ToString(), position);
            zombie.Transform.Rotation = MathUtil.FromYawDegrees(180f);
            ZombieFigure.BuildAnimated(zombie, kind);
            Blueprints.ZombieVariants.Props(scene, zombie, kind);
            zombie.AddComponent(new PreviewCycler
            {
                Offset = ((slot * 4) + column) * 1.37f % PreviewCycler.CycleSeconds,
                Speed = kind.Speed,
                Climbs = kind.BaseKind == EnemyType.ClimbZombie,
            });

            var label = pad.AddComponent<WorldText>();
            label.Text = kind.Type.ToString();
            label.Offset = new Vector3(0f, 0.05f, -1.05f * room);
            label.Size = landscape ? 20f : 16f;
            label.Color = kind.Tier >= 3 ? Color.FromHex("#fff3c4") : Color.White;
        }

        var title = scene.CreateObject("Title").AddComponent<ScreenText>();
        title.Text = "Zombies: 8 kinds in 4 tiers";
        title.Position = new Vector2(540f, 40f);
        title.Size = 52f;
        title.Alignment = TextAlignment.Center;
        title.Bold = true;
    }
}
