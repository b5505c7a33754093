/*
 * Checks the link between a gate's door trigger, its solid collider and its construction state.
 * The gate is put together by hand: a solid box, a larger trigger box on a child object, and a
 * Door that refers to both the construction and the solid. Characters are then moved in and out of
 * the doorway, with a few ticks after each move so that the door can react. An open door means a
 * disabled solid collider, and that must hold through a rebuild.
 */
using System.Numerics;
using Holdout.Engine.Animation;
using Holdout.Engine.Physics;
using Holdout.Game.Tests.Fixtures;

namespace Holdout.Game.Tests.Allies;

public class DoorTests
{
    [Fact]
    public void A_built_gate_lets_the_hero_through_while_the_hero_stands_in_the_doorway_and_no_one_else()
    {
        Door? door = null;
        BoxCollider? solid = null;
        using var level = LevelFixture.Load(o =>
        {
            o.HeroPosition = new Vector3(10f, 0f, -6f);
            o.More = (scene, system) =>
            {
                var constructions = system.Transform.Find("Constructions")!.SceneObject;
                var gate = scene.CreateObject("Gate", constructions);
                gate.Transform.Position = new Vector3(10f, 0f, 0f);
                solid = gate.AddComponent(new BoxCollider { Size = new Vector3(2f, 2f, 0.3f), Center = new Vector3(0f, 1f, 0f) });
                var doorway = scene.CreateObject("Doorway", gate);
                // The trigger reaches from z -1 to 1, so the zombie at 0.5 and the hero at 0.2 are
                // inside it and the hero at -6 is outside.
                doorway.AddComponent(new BoxCollider { Size = new Vector3(2f, 2f, 2f), Center = new Vector3(0f, 1f, 0f), IsTrigger = true });
                var animator = doorway.AddComponent(new AnimationController { Graph = DoorGraph() });
                var construction = gate.AddComponent(new ConstructableObject
                {
                    _collider = solid,
                    _maxHealth = 100f,
                    _health = 100f,
                    _stages = [new StagePart(scene.CreateObject("Built", gate), 0f)],
                });
                door = doorway.AddComponent(new Door { _animator = animator, _constructable = construction, _boxCollider = solid });
                // The two components refer to each other, so this side can only be set once the
                // door exists.
                construction._isDoor = door;
            };
        });
        level.Settle();
        var gate = level.Constructions.ReturnConstructableObjects()[0];
        var hero = level.Hero!.SceneObject;

        // A zombie in the doorway opens nothing.
        var zombie = level.PlaceZombie(new ZombieTemplate(), new Vector3(10f, 0f, 0.5f));
        level.Tick(3);
        Assert.False(door!.IsOpen);
        zombie.TakeDamage(100);

        hero.Transform.Position = new Vector3(10f, 0f, 0.2f);
        level.Tick(3);
        Assert.True(door.IsOpen);
        Assert.False(solid!.Enabled);

        // Rebuilt while the hero stands in it: the gate stays passable.
        gate.TakeDamage(100f);
        Assert.False(gate.Constructed);
        // The hit took all 100 points and each call gives one back, so a hundred calls make the
        // gate whole.
        for (var i = 0; i < 100; i++)
        {
            gate.Construct();
        }

        Assert.True(gate.Constructed);
        // Completing the gate must not switch the solid collider on around the hero; that waits
        // until he has left the doorway.
        Assert.False(solid.Enabled);

        hero.Transform.Position = new Vector3(10f, 0f, -6f);
        level.Tick(3);
        Assert.False(door.IsOpen);
        Assert.True(solid.Enabled);
    }

    /// <summary>
    /// Builds the smallest graph with the Open and Close triggers: two looping states, each left
    /// only by the other's trigger.
    /// </summary>
    private static AnimatorGraph DoorGraph()
    {
        var graph = new AnimatorGraph("door").AddTrigger("Open").AddTrigger("Close");
        var layer = graph.AddLayer("Base");
        var closed = layer.AddState("Closed", new MotionClip("closed", 1f, Looping: true));
        var open = layer.AddState("Open", new MotionClip("open", 1f, Looping: true));
        closed.AddTransition(open).WhenTrigger("Open");
        open.AddTransition(closed).WhenTrigger("Close");
        return graph;
    }
}
