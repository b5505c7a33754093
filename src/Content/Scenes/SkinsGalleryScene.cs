/*
 * Lays out a still gallery for comparing hero skins. Build takes lighting, sky and ground colour
 * from the first level in the content, then walks the skin list once, calling Hero twice per skin
 * and adding a name label in front. Hero makes one animated figure from a position, a yaw and a
 * forward value. Nothing is kept between calls: what is built lives in the scene passed in.
 */
using System.Numerics;
using Holdout.Content.Hero;
using Holdout.Content.Levels;
using Holdout.Engine.Animation;
using Holdout.Engine.Core;
using Holdout.Engine.Rendering;

namespace Holdout.Content.Scenes;

/// <summary>
/// The hero's skins side by side on the first level's ground: each one facing the camera in its aiming stance,
/// and behind it the same skin turned away and running, so packs and tanks show too.
/// </summary>
public static class SkinsGalleryScene
{
    private const float Column = 1.3f;

    public static void Build(Scene scene) => Build(scene, GameContent.Shipped);

    public static void Build(Scene scene, GameContent content)
    {
        // Needs at least one level in the content, since an empty list fails here before anything
        // is created.
        var level = content.Levels[0];
        LevelEnvironment.ApplyLighting(scene, level.Lighting);
        var centre = new Vector3(0f, 0.9f, 1f);
        var rotation = MathUtil.FromEulerDegrees(new Vector3(22f, 0f, 0f));
        // Steps back 20 units from the centre along the view direction, so the camera stays aimed
        // at that point if the pitch changes.
        var cameraObject = scene.CreateObject("Camera", centre - (Vector3.Transform(Vector3.UnitZ, rotation) * 20f));
        cameraObject.Transform.Rotation = rotation;
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 36f;
        camera.ClearColor = level.Lighting.Sky;
        var ground = scene.CreateObject("Ground");
        ground.Layer = LevelEnvironment.GroundLayer;
        ground.AddComponent<ShapeRenderer>().Set(ShapeKind.Plane, new Vector3(60f, 1f, 60f), level.Ground.Color, centre with { Y = 0f }).CastShadows = false;

        var skins = content.Figures.Skins;
        for (var i = 0; i < skins.Count; i++)
        {
            var skin = skins[i];
            // Centres the row on x = 0 for any number of skins: four give -1.95, -0.65, 0.65 and
            // 1.95, and a single one stands at 0.
            var x = (i - ((skins.Count - 1) * 0.5f)) * Column;
            Hero(scene, content, skin, new Vector3(x, 0f, 0f), 180f, 0f);
            Hero(scene, content, skin, new Vector3(x, 0f, 2.6f), 20f, 1f);
            // The id serves as the label until a definition with the same id supplies a name, so a
            // skin without one still gets a caption.
            var name = skin.Id.ToString(System.Globalization.CultureInfo.InvariantCulture);
            foreach (var definition in content.Meta.Skins)
            {
                if (definition.Id == skin.Id)
                {
                    name = definition.Name;
                }
            }

            var label = scene.CreateObject("Label " + name, new Vector3(x, 0f, -0.8f)).AddComponent<WorldText>();
            label.Text = name;
            label.Size = 24f;
        }

        var title = scene.CreateObject("Title").AddComponent<ScreenText>();
        title.Text = "The hero's skins";
        title.Position = new Vector2(540f, 40f);
        title.Size = 44f;
        title.Alignment = TextAlignment.Center;
        title.Bold = true;
    }

    private static void Hero(Scene scene, GameContent content, Data.HeroSkinLook skin, Vector3 at, float yaw, float forward)
    {
        var hero = scene.CreateObject("Hero " + skin.Id, at);
        hero.Transform.Rotation = MathUtil.FromYawDegrees(yaw);
        var animator = hero.AddComponent(new AnimationController { Graph = HeroSkinFigure.Graph() });
        animator.SetFloat(AnimationHandler.ForwardId, forward);
        HeroSkinFigure.Build(scene, hero, content.Figures, skin.Id, skin.Shirt, skin.Pants, skin.Skin);
    }
}
