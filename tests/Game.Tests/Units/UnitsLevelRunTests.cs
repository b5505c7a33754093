/*
 * Runs the unit and buff systems as a whole over longer stretches of play. The first test lets
 * recruited soldiers fight a complete wave in a fixture level. The other two build real scenes on
 * a GameLoop with headless platform services and step it in frames of a sixtieth of a second.
 * Those two bypass UnitsLevel.Load, so they reset the class-wide state themselves before building
 * the loop and again at the end.
 */
using System.Numerics;
using Holdout.Content;
using Holdout.Content.Units;
using Holdout.Engine.Core;
using Holdout.Engine.Platform;
using Holdout.Game.Tests.Fixtures;

namespace Holdout.Game.Tests.Units;

public class UnitsLevelRunTests
{
    [Fact]
    public void Recruited_soldiers_defend_the_house_through_a_wave_while_the_buffs_stay_on_the_hero_side()
    {
        using var level = UnitsLevel.Load(o =>
        {
            // A fixed seed keeps the fight the same from run to run.
            o.Seed = 5;
            o.SpawnPoints.Clear();
            o.SpawnPoints.AddRange([new Vector3(-6f, 0f, 18f), new Vector3(6f, 0f, 18f)]);
            // Two stages of five zombies make the ten kills awaited below; a change here has to be
            // matched there.
            o.Wave = LevelFixture.WaveOf(
                new WaveStage { type = EnemyType.SlowZombie, count = 5, delay = 0.6f, nextSubwaveDelay = 2 },
                new WaveStage { type = EnemyType.SlowZombie, count = 5, delay = 0.6f, nextSubwaveDelay = 2, waitBeforeAllZombiesDie = true });
        });
        level.Settle();
        level.Bus.Fire(new CreateSoldiers(3, AIType.Soldier, new Vector3(-1f, 0f, 4f)));
        level.Bus.Fire(new AcquireBuff(new UpgradeConfig { BuffType = BuffTypes.Fire }));
        level.Bus.Fire(new AcquireBuff(new UpgradeConfig { BuffType = BuffTypes.Lighting }));
        level.StartLevel();

        var records = 0;
        Assert.True(level.RunUntil(() =>
        {
            // Debuff records can come and go during the fight, so the highest count is sampled at
            // each check instead of being read once at the end.
            records = Math.Max(records, level.Handler().EnemiesWithDebuffs.Count);
            return level.Game.EnemiesKilled == 10;
        }, 90f), $"killed {level.Game.EnemiesKilled}");

        // Nobody but the soldiers shoots here, and their projectiles carry no buffs.
        var soldiers = level.Soldiers();
        Assert.Equal(3, soldiers.Count);
        Assert.All(soldiers, s => Assert.True(s.Weapon!.CreatedCount > 0));
        Assert.Equal([BuffTypes.Fire, BuffTypes.Lighting], level.Manager().BuffsAcquired);
        // Fire has been acquired, so a soldier's projectile that carried buffs would have left a
        // record here.
        Assert.Equal(0, records);
        Assert.Equal(3, level.Signals.Of<UpdateSoldiersParameters>().Count);
        Assert.True(level.House!.Health > 900f);
    }

    [Fact]
    public void The_look_at_scene_shows_every_buff_at_work()
    {
        LevelFixture.ResetClassWideState();
        var loop = new GameLoop(3);
        using var platform = PlatformServices.CreateHeadless();
        platform.Attach(loop);
        loop.Scenes.Add("units", UnitsScene.Build);
        loop.Scenes.LoadImmediately(0);
        var scene = loop.Scenes.Active!;
        var handler = scene.FindComponent<BuffsHandler>()!;
        var tint = scene.FindComponent<FrozenTint>()!;
        var arcs = scene.FindComponent<LightningArcs>()!;
        var seen = new HashSet<BuffTypes>();
        var (frozen, bolts) = (false, false);
        // 60 * 25 is 1500 frames, or 25 seconds of play.
        for (var i = 0; i < 60 * 25; i++)
        {
            loop.Run(1, 1f / 60f);
            foreach (var r in handler.EnemiesWithDebuffs)
            {
                seen.UnionWith(r.buffTypes);
                // Both signs must be seen on the same enemy in the same frame. Once true, the flag
                // stays true, because freezing is short-lived.
                frozen |= r.enemy.IsFrozen && tint.IsTinted(r.enemy);
            }

            bolts |= arcs.Shown > 0;
        }

        Assert.Equal(UnitsScene.Soldiers, scene.FindComponents<Mercenary>().Count);
        // A set has no dependable order, so it is sorted and the expected list has to follow the
        // order of the enum. Impulse and Lighting are absent since they leave no debuff record;
        // lightning is checked through its arcs instead.
        Assert.Equal([BuffTypes.Fire, BuffTypes.Freeze, BuffTypes.Poison, BuffTypes.Bleed], seen.Order());
        Assert.True(frozen, "a frozen zombie was tinted");
        Assert.True(bolts, "lightning bolts were drawn");
        Assert.True(scene.FindComponent<GameController>()!.EnemiesKilled > 5);
        LevelFixture.ResetClassWideState();
    }

    [Fact]
    public void The_shipped_level_gets_the_buff_side_and_a_soldier_blueprint()
    {
        var content = GameContent.Shipped;
        var units = content.Units;
        Assert.Equal(4, units.Buffs.ReturnPropertyByType(BuffTypes.Fire).damage);
        LevelFixture.ResetClassWideState();
        var loop = new GameLoop(1);
        using var platform = PlatformServices.CreateHeadless();
        platform.Attach(loop);
        SceneCatalog.AddBuildList(loop.Scenes, content);
        loop.Scenes.LoadImmediately(2);
        var scene = loop.Scenes.Active!;
        var game = scene.FindComponent<GameController>()!;
        Assert.NotNull(game.ReturnAIByType(AIType.Soldier));
        Assert.NotNull(scene.FindComponent<BuffsManager>());
        Assert.NotNull(scene.FindComponent<ThunderAttack>());
        // A few frames let the weapons come up and receive their handler before they are
        // inspected.
        loop.Run(3, 1f / 60f);
        // The hero's pistol and the towers' guns all take the level's damage-over-time handler.
        var weapons = scene.FindComponents<Weapon>();
        // Assert.All passes on an empty list, so the presence of weapons has to be checked
        // separately.
        Assert.NotEmpty(weapons);
        Assert.All(weapons, w => Assert.Same(scene.FindComponent<BuffsHandler>(), w.ReturnBuffsHandler()));
        LevelFixture.ResetClassWideState();
    }
}
