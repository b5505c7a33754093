/*
 * Times a frame in which pooled projectiles cross a grid of 200 stationary bodies. The scene
 * builder fills the target list and creates the weapon, so both are usable only after
 * LoadImmediately. A first volley of 500 is launched and advanced ten frames before measuring; the
 * measured delegate then ticks the loop and periodically tops the flight back up.
 */
using System.Numerics;
using Holdout.Content.Hero;
using Holdout.Engine.Core;
using Holdout.Engine.Physics;
using Template.Scripts.DI;
using Template.Scripts.Utils;

namespace Holdout.Bench;

/// <summary>Simulation cost of one frame with 500 projectiles in flight through a field of 200 zombie bodies.</summary>
public sealed class HeroBench : IBenchSuite
{
    private const float Frame = 1f / 60f;

    public string Name => "hero";

    public void Run(BenchContext context)
    {
        var loop = new GameLoop(3);
        Weapon? weapon = null;
        var targets = new List<Dummy>();
        loop.Scenes.Add("bench", scene =>
        {
            var system = scene.CreateObject("System");
            system.AddComponent<ComponentInjector>();
            system.AddComponent<WaitSystem>();
            system.AddComponent<SceneProgression>();
            for (var i = 0; i < 200; i++)
            {
                var z = scene.CreateObject("Zombie" + i);
                z.Tag = "Enemy";
                // Twenty columns and ten rows, 3 units apart: body 45 stands at x = (5 - 10) * 3 =
                // -15 and z = 10 + 2 * 3 = 16.
                z.Transform.Position = new Vector3(((i % 20) - 10) * 3f, 0f, 10f + ((i / 20) * 3f));
                z.AddComponent(new CapsuleCollider { Radius = 0.4f, Height = 1.8f, Center = new Vector3(0f, 0.9f, 0f) });
                z.AddComponent(new RigidBody { IsKinematic = true });
                targets.Add(z.AddComponent<Dummy>());
            }

            weapon = HeroContent.WeaponBlueprints()[0].Create(scene, new Vector3(0f, 1f, -40f));
        });
        loop.Scenes.LoadImmediately(0);
        var far = new Dummy();

        // Keep 500 in flight: they aim past the field, so most fly their whole life, and a few hit.
        void Fire(int count)
        {
            for (var i = 0; i < count; i++)
            {
                // Targets are taken in turn from the first on every call, so a volley of 500 gives
                // bodies 0 to 99 three shots and the rest two.
                weapon!.DamageEnemy(targets[i % targets.Count], 1);
            }
        }

        Fire(500);
        loop.Run(10, Frame);
        var frames = 0;
        context.Measure("500 projectiles and 200 zombie bodies, one frame", 600, () =>
        {
            if (++frames % 60 == 0)
            {
                // Every projectile out of the pool is in flight (they come back when they stop).
                Fire(Math.Max(0, 500 - (weapon!.CreatedCount - weapon.IdleCount)));
            }

            loop.Tick(Frame);
        });
        context.Note($"  projectiles created {weapon!.CreatedCount}, idle {weapon.IdleCount}, hits {targets.Sum(t => t.Hits)}");
        _ = far;
    }

    private sealed class Dummy : Component, IEnemy
    {
        public bool Died { get; set; }

        public bool IsFrozen { get; set; }

        public bool IsBoss => false;

        public int Hits { get; private set; }

        /// <summary>
        /// Counts the hit whatever its damage and leaves Died alone, so hits do not thin out the
        /// field.
        /// </summary>
        public void TakeDamage(int value) => Hits++;
    }
}
