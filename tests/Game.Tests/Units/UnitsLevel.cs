using System.Numerics;
using Holdout.Content.Units;
using Holdout.Engine.Core;
using Holdout.Game.Tests.Fixtures;

namespace Holdout.Game.Tests.Units;

/// <summary>A headless level with the buff and soldier side assembled as the game does, with known numbers.</summary>
internal static class UnitsLevel
{
    public const float SoldierHealth = 100f;
    public const float SoldierRange = 10f;

    /// <summary>Fire 2 per tick for 1 s, Freeze 1 for 0.1 s, Poison 3 for 1 s, Bleed 4 for 0.5 s; Impulse and Lighting with force; no Piercing entry.</summary>
    public static BuffsConfig Config()
    {
        var config = new BuffsConfig();
        config.buffProperties.AddRange(
        [
            new BuffProperty(BuffTypes.Impulse, false, 5, 0, 0f, false),
            new BuffProperty(BuffTypes.Fire, true, 0, 2, 1f, false),
            new BuffProperty(BuffTypes.Lighting, false, 7, 0, 0f, false),
            new BuffProperty(BuffTypes.Freeze, true, 0, 1, 0.1f, false),
            new BuffProperty(BuffTypes.Poison, true, 0, 3, 1f, false),
            new BuffProperty(BuffTypes.Bleed, true, 0, 4, 0.5f, false),
        ]);
        return config;
    }

    public static UnitsContent Content() => new(Config(), 6f, 3, new SoldierSpec(SoldierHealth, SoldierRange, 4f, WeaponType.AK47));

    public static LevelFixture Load(Action<LevelOptions>? configure = null, bool realHero = false)
    {
        SaveSystem.Reset();
        void Configure(LevelOptions o)
        {
            configure?.Invoke(o);
            var more = o.More;
            o.More = (scene, system) =>
            {
                more?.Invoke(scene, system);
                LevelUnits.Build(scene, system, Content(), system.GetComponent<GameController>());
            };
        }

        return realHero ? Hero.HeroLevel.Load(Configure) : LevelFixture.Load(Configure);
    }

    public static BuffsHandler Handler(this LevelFixture level) => level.Scene.FindComponent<BuffsHandler>()!;

    public static BuffsManager Manager(this LevelFixture level) => level.Scene.FindComponent<BuffsManager>()!;

    public static ThunderAttack Thunder(this LevelFixture level) => level.Scene.FindComponent<ThunderAttack>()!;

    public static List<Mercenary> Soldiers(this LevelFixture level) => level.Scene.FindComponents<Mercenary>();

    /// <summary>Recruits soldiers as a spend point does and lets them start.</summary>
    public static List<Mercenary> Recruit(this LevelFixture level, int count, Vector3 at)
    {
        var before = level.Soldiers();
        level.Bus.Fire(new CreateSoldiers(count, AIType.Soldier, at));
        level.Tick(3);
        return level.Soldiers().FindAll(s => !before.Contains(s));
    }

    public static FakeEnemy FakeEnemy(this LevelFixture level, Vector3 at) => level.Scene.CreateObject("FakeEnemy", at).AddComponent<FakeEnemy>();
}

/// <summary>An enemy that records every hit and its frozen flag, for counting damage-over-time ticks.</summary>
public sealed class FakeEnemy : Component, IEnemy
{
    public List<int> Hits { get; } = [];

    public bool Died { get; set; }

    public bool IsFrozen { get; set; }

    public bool IsBoss => false;

    public void TakeDamage(int value) => Hits.Add(value);
}
