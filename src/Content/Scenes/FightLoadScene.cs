using System.Numerics;
using Holdout.Content.Hero;
using Holdout.Engine.Core;

namespace Holdout.Content.Scenes;

/// <summary>
/// The first level under its heaviest fight, for measuring the draw: the real level scene, started at once,
/// with 200 zombies walking in, 300 projectiles in flight from guns round the yard and 100 coins on the ground.
/// The house and the hero do not fall, so the load holds for as long as the run lasts.
/// </summary>
public static class FightLoadScene
{
    public const int Zombies = 200;
    public const int Projectiles = 300;
    public const int Pickups = 100;

    public static void Build(Scene scene)
    {
        var handles = LevelScene.Build(scene, GameContent.Shipped, 0);
        handles.House._health = 1_000_000f;
        handles.Hero._health = 1_000_000f;
        var guns = new List<Weapon>();
        var spec = HeroContent.Weapons[2];
        for (var i = 0; i < 6; i++)
        {
            var angle = i * MathF.Tau / 6f;
            var at = new Vector3(MathF.Cos(angle) * 9f, 1.2f, MathF.Sin(angle) * 9f);
            guns.Add(HeroContent.WeaponBlueprintOf(spec).Create(scene, at));
        }

        scene.CreateObject("FightLoad").AddComponent(new FightLoad(handles, guns));
    }

    /// <summary>Starts the level and keeps the zombies, projectiles and coins topped up every frame.</summary>
    private sealed class FightLoad(LevelSceneHandles level, List<Weapon> guns) : Component
    {
        private static readonly EnemyType[] Kinds = [EnemyType.SlowZombie, EnemyType.FastZombie, EnemyType.CreepZombie, EnemyType.FatZombie];
        private readonly List<Enemy> _live = [];
        private readonly List<Enemy> _placed = [];
        private readonly List<Resource> _coins = [];
        private int _next;
        private bool _reserved;
        private int _shot;

        protected override void OnFirstFrame() => level.StartMenu.OnClick();

        protected override void OnUpdate()
        {
            if (!_reserved)
            {
                // The whole crowd and every projectile are built up front, as a level builds its waves' zombies:
                // a kind's share of the crowd with spares for the dead waiting to go back, and each gun's share.
                _reserved = true;
                foreach (var kind in Kinds)
                {
                    level.Spawners[0].Reserve(kind, (Zombies / Kinds.Length) + 24);
                }

                foreach (var gun in guns)
                {
                    gun.Reserve((Projectiles / guns.Count) + 16);
                }

                level.Game.ReserveResources(Pickups + 60);
            }

            TopUpZombies();
            TopUpCoins();
            TopUpProjectiles();
        }

        private void TopUpZombies()
        {
            // A zombie taken from a reuse list still carries its last death until it comes to life again, so the
            // placed ones wait apart: counted as dead they were replaced at once, and the crowd grew past 200.
            for (var i = _placed.Count - 1; i >= 0; i--)
            {
                var zombie = _placed[i];
                if (zombie.IsDestroyed || !zombie.SceneObject.ActiveSelf)
                {
                    _placed.RemoveAt(i);
                }
                else if (zombie.IsActive)
                {
                    _placed.RemoveAt(i);
                    _live.Add(zombie);
                }
            }

            for (var i = _live.Count - 1; i >= 0; i--)
            {
                if (_live[i].IsDestroyed || !_live[i].SceneObject.ActiveSelf || !_live[i].IsActive)
                {
                    _live.RemoveAt(i);
                }
            }

            var spawners = level.Spawners[0];
            for (var n = 0; n < 8 && _live.Count + _placed.Count < Zombies; n++)
            {
                var zombie = spawners.SpawnByType(Kinds[_next++ % Kinds.Length], 50f);
                if (zombie is null)
                {
                    break;
                }

                _placed.Add(zombie);
            }
        }

        private void TopUpCoins()
        {
            for (var i = _coins.Count - 1; i >= 0; i--)
            {
                if (!_coins[i].SceneObject.ActiveSelf || _coins[i].IsCatched)
                {
                    _coins.RemoveAt(i);
                }
            }

            var random = Scene.Loop.Random;
            while (_coins.Count < Pickups && level.Game.ReturnResource() is { } coin)
            {
                var angle = random.Range(0f, MathF.Tau);
                var radius = random.Range(12f, 26f);
                coin.Transform.Position = new Vector3(MathF.Cos(angle) * radius, 0.2f, MathF.Sin(angle) * radius);
                coin.EnableResource();
                _coins.Add(coin);
            }
        }

        private void Borrow(Weapon gun)
        {
            Weapon? richest = null;
            foreach (var other in guns)
            {
                if (other.IdleCount > (richest?.IdleCount ?? 0))
                {
                    richest = other;
                }
            }

            richest?.LendIdle(gun);
        }

        private void TopUpProjectiles()
        {
            if (_live.Count == 0)
            {
                return;
            }

            var inFlight = 0;
            foreach (var gun in guns)
            {
                inFlight += gun.CreatedCount - gun.IdleCount;
            }

            for (var i = 0; inFlight < Projectiles && i < 24; i++, inFlight++)
            {
                // The guns take turns across frames, so each keeps its share of the projectiles in flight. A shot
                // that outlives its target flies on for seconds, so one gun can run dry while others keep idle
                // projectiles: it borrows one of theirs instead of building a new one in the middle of the fight.
                var gun = guns[_shot++ % guns.Count];
                if (gun.IdleCount == 0)
                {
                    Borrow(gun);
                }

                gun.DamageEnemy(_live[(_next + i) % _live.Count], 1);
            }
        }
    }
}
