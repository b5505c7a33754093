using System.Numerics;
using Holdout.Engine.Core;
using Template.Scripts.DI;

namespace Holdout.Content.Scenes;

/// <summary>
/// The first level with the zombies that behave apart, for looking at them in place: a few frames in the level
/// resumes without waves, and every few seconds snipers and throwers walk up in front of the hero, climbing zombies
/// claw out of the ground near him and a house climber comes up beside the house. The hero does not fall.
/// </summary>
public sealed class VariantsShowcase : Component
{
    private static readonly (EnemyType Kind, Vector3 Offset)[] Batch =
    [
        (EnemyType.CreepZombie, new Vector3(-5f, 0f, -9.5f)),
        (EnemyType.TYPE3CreepZombie, new Vector3(5.5f, 0f, -9f)),
        (EnemyType.ThrowerZombie, new Vector3(-2f, 0f, -11f)),
        (EnemyType.TYPE2ThrowerZombie, new Vector3(2.5f, 0f, -11.5f)),
        (EnemyType.ClimbZombie, new Vector3(-3.5f, 0f, -4f)),
        (EnemyType.TYPE4ClimbZombie, new Vector3(3.5f, 0f, -3.5f)),
    ];

    private int _frames;
    private float _clock;

    /// <summary>Seconds between two batches.</summary>
    public float Every { get; set; } = 9f;

    public static void Build(Scene scene)
    {
        var handles = LevelScene.Build(scene, GameContent.Shipped, 0);
        handles.Hero._health = 1_000_000f;
        scene.CreateObject("Showcase").AddComponent<VariantsShowcase>();
    }

    protected override void OnUpdate()
    {
        if (++_frames == 5 && ComponentInjector.Instance?.SignalBus is { } bus)
        {
            bus.Fire(new Pause(false));
            if (Scene.FindComponent<StartMenu>() is { _view: { } prompt })
            {
                prompt.SetActive(false);
            }

            _clock = 0f;
        }

        if (_frames < 5)
        {
            return;
        }

        _clock -= Time.DeltaTime;
        if (_clock > 0f)
        {
            return;
        }

        _clock = Every;
        var hero = Scene.FindComponent<PlayerController>()?.Transform.Position ?? Vector3.Zero;
        if (Scene.FindComponent<SpawnersHandler>() is { } spawners)
        {
            foreach (var (kind, offset) in Batch)
            {
                spawners.SpawnByType(kind, hero + offset);
            }
        }

        foreach (var climbers in Scene.FindComponents<VerticalSpawner>())
        {
            climbers.SpawnClimber();
        }
    }
}
