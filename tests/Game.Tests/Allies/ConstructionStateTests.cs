/*
 * Checks how a construction's health drives all that depends on it: the visible stage, the
 * Constructed flag, the collider and the cut in the navigation mesh. Health is changed by damage,
 * by a bus event carrying a fraction and an index, and by debug keys. The constructions are made
 * inside the callback given to the level's start, which fills the captured locals, so they can be
 * used only after that call returns. Navigation is checked after a tick, while the health results
 * are read at once.
 */
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Input;
using Holdout.Engine.Navigation;
using Holdout.Game.Tests.Fixtures;

namespace Holdout.Game.Tests.Allies;

public class ConstructionStateTests
{
    [Fact]
    public void The_stage_shown_follows_the_health_and_a_construction_at_zero_lets_zombies_walk_through()
    {
        ConstructableObject wall = null!;
        ConstructableObject late = null!;
        using var level = ConstructionsLevel.Start((scene, system) =>
        {
            // A long wall across the walk from z = -6 to z = 6.
            wall = ConstructionsLevel.Plain(scene, system, Vector3.Zero, 60f, [0f, 0.5f, 1f], new Vector3(16f, 1.2f, 0.4f), objIndex: 1);
            late = ConstructionsLevel.Plain(scene, system, new Vector3(20f, 0f, 20f), 10f, [0.2f, 0.6f], objIndex: 2);
        });

        // Damage of zero leaves the health at 60 of 100. That is 0.6, which reaches the stage
        // starting at 0.5 but not the one at 1, so only the middle stage shows.
        wall.TakeDamage(0f);
        Assert.Equal([false, true, false], wall._stages.Select(s => s._stageObject!.ActiveSelf));
        Assert.True(wall.Constructed);
        Assert.True(wall._collider!.Enabled);
        level.Tick();
        Assert.True(wall._navigationCut!.IsCarving);

        var walker = level.Scene.CreateObject("Walker", new Vector3(0f, 0f, -6f));
        var agent = walker.AddComponent(new NavAgent { Speed = 3f });
        level.Tick();
        agent.SetDestination(new Vector3(0f, 0f, 6f));
        // The straight way is 12 m. The wall reaches 8 m to each side, so going round an end takes
        // about 2 x 10 = 20 m.
        Assert.True(agent.Path.Length > 14f, $"a standing wall is walked round (path {agent.Path.Length} m)");

        // Far more than the 60 left: health stops at zero, and the further hit below does not take
        // it negative.
        wall.TakeDamage(1000f);
        Assert.Equal(0f, wall._health);
        Assert.All(wall._stages, s => Assert.False(s._stageObject!.ActiveSelf));
        Assert.False(wall.Constructed);
        Assert.False(wall._collider!.Enabled);
        Assert.False(wall._navigationCut.Enabled);
        wall.TakeDamage(5f);
        Assert.Equal(0f, wall._health);

        // The path is asked for only after a tick, so that navigation can take up the removed cut.
        // The straight way to the new target is 12.01 m.
        level.Tick();
        agent.SetDestination(new Vector3(0f, 0f, 6.01f));
        Assert.InRange(agent.Path.Length, 11.9f, 12.2f);

        // Stages that start at 0.2: 10 of 100 health is above zero yet shows nothing.
        late.TakeDamage(0f);
        Assert.False(late.Constructed);
        Assert.False(late._collider!.Enabled);
        Assert.All(late._stages, s => Assert.False(s._stageObject!.ActiveSelf));
    }

    /// <summary>
    /// The cases fit a limit of 15 % of the fences, rounded down, at which the line falls: 10 gives
    /// 1, 14 gives 2, 19 gives 2 (from 2.85) and 20 gives 3.
    /// </summary>
    [Theory]
    [InlineData(10, 0, true)]
    [InlineData(10, 1, false)]
    [InlineData(14, 1, true)]
    [InlineData(14, 2, false)]
    [InlineData(19, 2, false)]
    [InlineData(20, 2, true)]
    [InlineData(20, 3, false)]
    public void The_fence_line_falls_once_enough_fences_are_below_thirty_percent(int fences, int broken, bool standing)
    {
        using var level = LevelFixture.Load(o =>
        {
            for (var i = 0; i < fences; i++)
            {
                o.Fences.Add(new Vector3((i * 2.5f) - 24f, 0f, 10f));
            }
        });
        level.Settle();
        var list = level.Constructions.ReturnConstructableObjects();
        for (var i = 0; i < list.Count; i++)
        {
            // Every fence left at exactly 30 % still counts as whole.
            list[i].TakeDamage(i < broken ? 75f : 70f);
        }

        Assert.Equal(standing, level.Constructions.FenceConstructed);
    }

    [Fact]
    public void A_saved_or_bought_health_fraction_restores_the_construction_with_that_index_only()
    {
        ConstructableObject ruin = null!;
        ConstructableObject other = null!;
        using var level = ConstructionsLevel.Start((scene, system) =>
        {
            ruin = ConstructionsLevel.Fence(scene, system, new Vector3(5f, 0f, 5f), 203, health: 0f);
            other = ConstructionsLevel.Fence(scene, system, new Vector3(-5f, 0f, 5f), 204, health: 0f);
        });
        Assert.False(ruin.Constructed);

        // The first value is a fraction of full health and the second picks the construction, so
        // the fence with index 204 must stay a ruin.
        level.Bus.Fire(new UpdateUnitHealth(1f, 203));
        Assert.Equal((1f, true, true), (ruin.Health, ruin.Constructed, ruin._collider!.Enabled));
        Assert.True(ruin._stages[^1]._stageObject!.ActiveSelf);
        Assert.False(other.Constructed);

        // The event sets the health and does not add to it: a full fence drops to 50 and shows its
        // middle stage.
        level.Bus.Fire(new UpdateUnitHealth(0.5f, 203));
        Assert.Equal(50f, ruin._health);
        Assert.True(ruin._stages[1]._stageObject!.ActiveSelf);
    }

    [Theory]
    [InlineData(false, 40f, 40f, 100f)]
    [InlineData(true, 100f, 0f, 0f)]
    public void Debug_keys_mend_and_break_constructions_and_strike_the_builder_only_in_dev_mode(bool dev, float afterL, float afterO, float builderAfterP)
    {
        ConstructableObject mended = null!;
        ConstructableObject broken = null!;
        using var level = ConstructionsLevel.Start((scene, system) =>
        {
            mended = ConstructionsLevel.Fence(scene, system, new Vector3(20f, 0f, 20f), 10, health: 40f);
            broken = ConstructionsLevel.Fence(scene, system, new Vector3(-20f, 0f, 20f), 11, health: 40f);
        });
        var builder = ConstructionsLevel.Recruit(level, new Vector3(0f, 0f, -20f));
        // Set once the level is running and before the first key press, so the keys have to
        // respect the value it has at that point.
        LaunchOptions.DevMode = dev;

        // Holds the key for one tick and releases it for another, so that each call is a separate
        // press.
        void Press(Key key)
        {
            level.Loop.Input.SetKey(key, true);
            level.Tick();
            level.Loop.Input.SetKey(key, false);
            level.Tick();
        }

        Press(Key.L);
        Assert.Equal(afterL, mended._health);
        mended._health = 40f;
        Press(Key.O);
        Assert.Equal(afterO, broken._health);
        // At 40 health the fence still stands, so it is down only when the key was obeyed.
        Assert.Equal(dev, !broken.Constructed);
        Press(Key.P);
        Assert.Equal(builderAfterP, builder.Health);
    }
}
