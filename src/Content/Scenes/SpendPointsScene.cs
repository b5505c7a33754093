/*
 * Stages spend points with a scripted hero instead of player input. Build creates the system
 * object first, then camera, ground and hero, and last the points, which LevelSpendPoints builds
 * from a hand-written layout and the shipped cards. The nested Showcase component then runs on the
 * hero: on a timer it fills the store and sets the hero's position onto two of the points. Its
 * coordinates repeat those of the layout, so the two must change together.
 */
using System.Numerics;
using Holdout.Content.Loading;
using Holdout.Content.Pickups;
using Holdout.Engine.Core;
using Holdout.Engine.Physics;
using Holdout.Engine.Rendering;
using Template.Scripts.DI;
using Template.Scripts.Utils;

namespace Holdout.Content.Scenes;

/// <summary>
/// A look at the spend points: the four kinds of the first level side by side, a hero with a full backpack who
/// pays the one-time point (its watchtower rises), then the power-up point, where the cards are dealt.
/// </summary>
public static class SpendPointsScene
{
    private static readonly Color Grass = new(0.40f, 0.58f, 0.32f);

    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        // Stays open until the method returns, so the objects below are all created inside this
        // build scope.
        using var build = scene.BeginBuild();
        LookScenes.Fog(scene, new Color(0.62f, 0.76f, 0.88f), 40f, 90f);
        var system = scene.CreateObject("System");
        system.AddComponent<ComponentInjector>();
        system.AddComponent<WaitSystem>();
        system.AddComponent<SceneProgression>();
        PickupContent.AssignBlueprints(system.AddComponent<GameController>());
        LookScenes.Camera(scene, new Vector3(0f, 14f, -9.5f), 52f, 55f);
        var ground = LookScenes.Ground(scene, new Vector3(60f, 1f, 60f), Grass);
        // The box is 1 high with its centre at -0.5, which puts its top face at 0, level with the
        // ground object's origin.
        ground.AddComponent(new BoxCollider { Size = new Vector3(60f, 1f, 60f), Center = new Vector3(0f, -0.5f, 0f) });

        var hero = scene.CreateObject("Hero", new Vector3(0f, 0f, -4f));
        hero.Tag = "Player";
        hero.AddComponent(new CapsuleCollider { Radius = 0.4f, Height = 1.8f, Center = new Vector3(0f, 0.9f, 0f) });
        // Kinematic because Showcase moves the hero by writing its position, not through forces.
        hero.AddComponent(new RigidBody { IsKinematic = true });
        Visuals.HeroFigure.Build(hero);
        hero.AddComponent(new PlayerController { _health = 100f });
        PickupContent.EquipStore(hero.AddComponent<ResourcesController>());
        hero.AddComponent<Showcase>();

        // The watchtower site's action and the hidden object are tied by the name "Watchtower", so
        // renaming one means renaming the other. The four points form a grid 4 units wide and 4.5
        // deep.
        var layout = new SpendPointsLayout(
            [
                new SpendPointLayout("PowerUp", SpendPointKind.PowerUp, AIType.Null, new Vector3(-2f, 0f, -1.5f), 2.4f, 10, 5, []),
                new SpendPointLayout("Soldiers", SpendPointKind.Unit, AIType.Soldier, new Vector3(2f, 0f, -1.5f), 2.4f, 8, 6, []),
                new SpendPointLayout("Builders", SpendPointKind.Unit, AIType.Constructor, new Vector3(2f, 0f, 3f), 2.4f, 12, 8, []),
                new SpendPointLayout("WatchtowerSite", SpendPointKind.Once, AIType.Null, new Vector3(-2f, 0f, 3f), 2.4f, 10, 0, [new SpendActionLayout(SpendActionKind.Activate, "Watchtower", 0)]),
            ],
            [new HiddenObjectLayout("Watchtower", HiddenLook.Watchtower, new Vector3(-3f, 0f, 6.5f), 15f)]);
        var cards = GameContent.Shipped.Cards;
        LevelSpendPoints.Build(scene, system, layout, cards);
        ResourceCounters.Build(scene);
    }

    /// <summary>Fills the backpack, then steps the hero into the one-time point and later into the power-up point.</summary>
    private sealed class Showcase : Component
    {
        private float _time;
        private int _step;

        protected override void OnUpdate()
        {
            _time += Scene.Loop.Time.DeltaTime;
            // Relies on Build having put the store on the same object as this component.
            var store = GetComponent<ResourcesController>()!;
            // At most one step runs per frame, and raising the step keeps it from running again.
            // After a single 5 second frame, step 0 runs at once and step 1 in the next frame.
            // From step 2 on no case matches and the hero stays put.
            switch (_step)
            {
                case 0 when _time > 0.3f:
                    for (var i = 0; i < 30; i++)
                    {
                        store.AddResource();
                    }

                    // The position of WatchtowerSite in the layout. The store is filled before
                    // this move, so the hero arrives with resources to pay.
                    Transform.Position = new Vector3(-2f, 0f, 3f);
                    _step++;
                    break;
                case 1 when _time > 4f:
                    // The position of the PowerUp point in the layout.
                    Transform.Position = new Vector3(-2f, 0f, -1.5f);
                    _step++;
                    break;
            }
        }
    }
}
