/*
 * Fills a scene with rows of constructions and builder poses, then adds one live repair loop. The
 * full Build sets up lighting, camera, ground and the system object before it makes any
 * construction; its first loop makes a fence, a gate and a tower per column, and SetStage forces
 * each to that column's health. A second loop poses the builders, and BuildWorkshop adds a fence
 * and a builder on a walkable grid. Once the scene runs, the timer component Every toggles the
 * doors, replays the fall and damages the workshop fence through the closures given to it.
 */
using System.Numerics;
using Holdout.Content.Constructions;
using Holdout.Content.Data;
using Holdout.Content.Levels;
using Holdout.Content.Visuals;
using Holdout.Engine.Animation;
using Holdout.Engine.Core;
using Holdout.Engine.Navigation;
using Holdout.Engine.Rendering;

namespace Holdout.Content.Scenes;

/// <summary>
/// The constructions for looking at: a fence panel, a gate (its door opening and shutting) and a watchtower,
/// each at every damage stage and down, and the builder idle, running, hammering and falling.
/// </summary>
public static class ConstructionsGalleryScene
{
    /// <summary>
    /// Distance along X between columns. Both loops use (i - 1.5) * Column, which centres exactly
    /// four entries: x = -5.4, -1.8, 1.8 and 5.4. A fifth entry would leave the row off centre.
    /// </summary>
    private const float Column = 3.6f;

    /// <summary>
    /// The index is also what SetStage receives as fromTop, so the order must run from full health
    /// to none. The last column reaches zero health only while the layout lists at most three
    /// fractions; with four, index 3 would select the lowest stage instead.
    /// </summary>
    private static readonly string[] Stages = ["intact", "broken", "stumps", "down"];

    public static void Build(Scene scene) => Build(scene, GameContent.Shipped);

    public static void Build(Scene scene, GameContent content)
    {
        // Level 0 supplies the lighting, the ground colour and the construction settings, so
        // content without a level fails here.
        var level = content.Levels[0];
        var layout = level.Constructions;
        LevelEnvironment.ApplyLighting(scene, level.Lighting);
        var centre = new Vector3(0f, 0f, 1f);
        var rotation = MathUtil.FromEulerDegrees(new Vector3(42f, 0f, 0f));
        // The camera steps back 36 units from centre along its own view direction, so centre stays
        // in the middle of the picture even if the pitch is changed.
        var cameraObject = scene.CreateObject("Camera", centre - (Vector3.Transform(Vector3.UnitZ, rotation) * 36f));
        cameraObject.Transform.Rotation = rotation;
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 44f;
        camera.ClearColor = level.Lighting.Sky;
        var ground = scene.CreateObject("Ground");
        ground.Layer = LevelEnvironment.GroundLayer;
        ground.AddComponent<ShapeRenderer>().Set(ShapeKind.Plane, new Vector3(120f, 1f, 120f), level.Ground.Color, centre).CastShadows = false;

        // The towers' guns and the working builder need the composition root.
        var system = GameScenes.SystemObject(scene);
        var holder = scene.CreateObject("Gallery");
        var turret = ConstructionContent.TurretBlueprint(layout.Tower.Gun);
        for (var i = 0; i < Stages.Length; i++)
        {
            var x = (i - 1.5f) * Column;

            // The fence and gate run across the view; a stage's health lies between its threshold and the next.
            var fence = ConstructionContent.Fence(scene, holder, new FencePanel(new Vector3(x, 0f, 0f), 2.6f, 90f, 1 + i, false, null), layout.Fence);
            SetStage(fence, layout.Fence.Stages, i);
            var gate = ConstructionContent.Gate(scene, holder, new FencePanel(new Vector3(x, 0f, 4f), 2.4f, 90f, 11 + i, true, null), layout.Fence);
            SetStage(gate, layout.Fence.Stages, i);
            if (gate.GetComponentInChildren<AnimationController>() is { } door)
            {
                // Declared inside the loop, so each gate's closure flips its own flag. The flip
                // comes before the choice: the first call sends Open, the second Close.
                var open = false;
                gate.SceneObject.AddComponent(new Every { Seconds = 1.6f, Action = () => door.SetTrigger((open = !open) ? "Open" : "Close") });
            }

            var tower = ConstructionContent.Tower(scene, holder, new TowerLayout(new Vector3(x, 0f, 9f), 0f, 21 + i, null), layout.Tower, turret);
            SetStage(tower, layout.Tower.Stages, i);
            Label(scene, new Vector3(x, 0f, -1.6f), Stages[i]);
        }

        string[] poses = [BuilderAnimator.IdleState, BuilderAnimator.RunState, BuilderAnimator.ConstructState, BuilderAnimator.DieState];
        for (var i = 0; i < poses.Length; i++)
        {
            var position = new Vector3((i - 1.5f) * Column, 0f, -4.5f);
            var builder = scene.CreateObject("Builder " + poses[i], position);
            // Index 2 is the hammering pose, the only one turned to 90 degrees; reordering the
            // poses means changing this test too.
            builder.Transform.Rotation = MathUtil.FromYawDegrees(i == 2 ? 90f : 200f);
            var animator = BuilderFigure.Build(builder);
            var state = poses[i];
            var run = state == BuilderAnimator.RunState ? 3.6f : 0f;
            animator.SetFloat(BuilderAnimator.Run, run);
            animator.Play(state);
            if (state == BuilderAnimator.ConstructState)
            {
                // Something to hammer at.
                ConstructionModels.FenceBroken(builder, 1.2f, 1f, layout.Fence.Color, 3).Transform.LocalPosition = new Vector3(0f, 0f, 0.75f);
            }

            if (state == BuilderAnimator.DieState)
            {
                builder.AddComponent(new Every { Seconds = 2.5f, Action = () => animator.Play(BuilderAnimator.DieState) });
            }

            Label(scene, position + new Vector3(0f, 0f, -1.2f), "builder: " + state.ToLowerInvariant());
        }

        BuildWorkshop(scene, system, layout, new Vector3(0f, 0f, -9f));

        var title = scene.CreateObject("Title").AddComponent<ScreenText>();
        title.Text = "Fence, gate and tower at each stage; the builder";
        title.Position = new Vector2(540f, 40f);
        title.Size = 44f;
        title.Alignment = TextAlignment.Center;
        title.Bold = true;
    }

    /// <summary>
    /// A real builder at work: a fence panel under the constructions handler that is knocked down again two
    /// seconds after each repair, on a small walkable grid.
    /// </summary>
    private static void BuildWorkshop(Scene scene, SceneObject system, ConstructionsLayout layout, Vector3 at)
    {
        // The grid spans 16 by 6 units round the given point: for (0, 0, -9), X from -8 to 8 and Z
        // from -12 to -6. The fence at (2, 0, -9) and the builder's start at (-4, 0, -10) both lie
        // inside, and should stay so if either is moved.
        var grid = NavGrid.FromBounds(at - new Vector3(8f, 0f, 3f), at + new Vector3(8f, 0f, 3f), 0.5f, LevelEnvironment.AgentRadius);
        scene.GetSystem<NavigationSystem>().SetGrid(grid);
        // The workshop fence is created under this handler, while the gallery's constructions hang
        // under the separate Gallery holder.
        var handler = scene.CreateObject(LevelConstructions.HandlerName, system);
        handler.AddComponent<ConstructableObjectsHandler>();
        var fence = ConstructionContent.Fence(scene, handler, new FencePanel(at + new Vector3(2f, 0f, 0f), 2.6f, 90f, 50, false, 20f), layout.Fence);
        var blueprint = ConstructionContent.BuilderBlueprint(layout.Builder);
        blueprint.Create(scene, at + new Vector3(-4f, 0f, -1f));
        var whole = 0f;
        fence.SceneObject.AddComponent(new Every
        {
            Seconds = 0.5f,
            Action = () =>
            {
                // Adds up time spent whole in steps of 0.5, so four checks in a row with Health at
                // 1 or more reach 2. The hit does not clear the count: later checks hit again
                // every half second until one finds Health under 1 and sets it back to 0.
                whole = fence.Health >= 1f ? whole + 0.5f : 0f;
                if (whole >= 2f)
                {
                    fence.TakeDamage(fence.MaxHealth * 0.8f);
                }
            },
        });
        Label(scene, at + new Vector3(0f, 0f, -1.6f), "the builder at work");
    }

    /// <summary>Health in the middle of stage <paramref name="fromTop"/> (0 the top stage), or none for the last column.</summary>
    private static void SetStage(ConstructableObject construction, IReadOnlyList<float> fractions, int fromTop)
    {
        // The fractions must rise with the index, as the last belongs to the top stage. With
        // fractions 0, 0.3 and 0.7, say, fromTop 0 gives stage 2 and full health, 1 gives (0.3 +
        // 0.7) / 2 = 0.5, 2 gives 0.15, and 3 gives stage -1 and zero.
        var stage = fractions.Count - 1 - fromTop;
        var fraction = stage < 0 ? 0f : stage == fractions.Count - 1 ? 1f : (fractions[stage] + fractions[stage + 1]) * 0.5f;
        // A stage that still stands gets at least 5% of full health, so very low thresholds cannot
        // bring it to zero. The field is written directly, not through TakeDamage, so the check
        // has to follow for the construction to take up the new value.
        construction._health = construction._maxHealth * MathF.Max(fraction, stage < 0 ? 0f : 0.05f);
        construction.CheckObjectHealth();
    }

    private static void Label(Scene scene, Vector3 at, string text)
    {
        var label = scene.CreateObject("Label " + text, at).AddComponent<WorldText>();
        label.Text = text;
        label.Size = 18f;
    }

    /// <summary>Runs an action every few seconds.</summary>
    private sealed class Every : Component
    {
        /// <summary>
        /// Starts at zero, so the first update runs the action at once instead of after Seconds.
        /// </summary>
        private float _left;

        public float Seconds { get; set; } = 1f;

        public Action? Action { get; set; }

        protected override void OnUpdate()
        {
            _left -= Time.DeltaTime;
            if (_left <= 0f)
            {
                // The full interval is set again and any overshoot is dropped, so a long frame
                // runs the action once, not several times to catch up.
                _left = Seconds;
                Action?.Invoke();
            }
        }
    }
}
