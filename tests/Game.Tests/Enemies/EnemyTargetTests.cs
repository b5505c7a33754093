/*
 * Checks which target a zombie picks, by comparing its agent's destination with the position of
 * the expected fence, house, hero or unit. While the fence line counts as standing, the nearest
 * fence wins and the house is the fallback; once it is down, priority decides among targets in
 * range. Started puts the scene in place before the zombie, so its first choice already sees
 * everything. The last test needs no zombie and covers the rule for when the line falls.
 */
using System.Numerics;
using Holdout.Engine.Navigation;
using Holdout.Game.Tests.Fixtures;

namespace Holdout.Game.Tests.Enemies;

public class EnemyTargetTests
{
    /// <summary>
    /// Drops the height, so targets and destinations are compared on the ground plane only.
    /// </summary>
    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private static Vector3 Destination(Enemy zombie) => zombie.GetComponent<NavAgent>()!.Destination;

    /// <summary>A started level (not paused) with the zombie placed and enabled.</summary>
    private static (LevelFixture Level, Enemy Zombie) Started(Action<LevelOptions> configure, Vector3 at, ZombieTemplate? template = null)
    {
        var level = LevelFixture.Load(configure);
        level.Settle();
        level.StartLevel();
        var zombie = level.PlaceZombie(template ?? new ZombieTemplate { CheckTargetsRange = 8f }, at);
        level.Tick(2);
        Assert.True(zombie.IsActive);
        return (level, zombie);
    }

    [Fact]
    public void While_the_fence_line_stands_a_zombie_heads_for_the_nearest_standing_fence_even_with_the_hero_in_reach()
    {
        var (level, zombie) = Started(o =>
        {
            o.HeroPosition = new Vector3(1f, 0f, 10f);
            // The distances are close on purpose: 7.2 to the first fence, 7.07 to the second and
            // 16 to the third. The hero, one unit away, must still be ignored.
            o.Fences.AddRange([new Vector3(-6f, 0f, 6f), new Vector3(5f, 0f, 5f), new Vector3(0f, 0f, -6f)]);
        }, new Vector3(0f, 0f, 10f));
        using (level)
        {
            Assert.True(level.Constructions.FenceConstructed);
            Assert.Equal(new Vector2(5f, 5f), Flat(Destination(zombie)));
        }
    }

    [Fact]
    public void A_standing_fence_line_with_no_fence_within_a_hundred_units_sends_the_zombie_to_the_house()
    {
        var (level, zombie) = Started(o =>
        {
            o.HeroPosition = new Vector3(1f, 0f, 10f);
            // The fence is 140 units from the zombie, beyond the search limit, so the line stands
            // but offers no target.
            o.Fences.Add(new Vector3(0f, 0f, 150f));
        }, new Vector3(0f, 0f, 10f));
        using (level)
        {
            Assert.True(level.Constructions.FenceConstructed);
            Assert.Equal(Vector2.Zero, Flat(Destination(zombie)));
        }
    }

    /// <summary>
    /// The tower is nearest at about 2.8 units, against 3.6 for the hero and the soldier and 5.7
    /// for the house centre, yet it wins in no row: priority beats distance.
    /// </summary>
    [Theory]
    [InlineData(true, true, AttackPriorityForZombie.Player)]
    [InlineData(false, true, AttackPriorityForZombie.AIHumans)]
    [InlineData(false, false, AttackPriorityForZombie.House)]
    public void With_the_fence_line_down_the_most_wanted_target_in_the_search_radius_wins(bool hero, bool soldier, AttackPriorityForZombie wanted)
    {
        // Near the house's corner: the house, a tower, and (as asked) the hero and a soldier are all within 8 units.
        var at = new Vector3(4f, 0f, 4f);
        TargetStandIn? unit = null;
        var (level, zombie) = Started(o =>
        {
            o.Hero = hero;
            o.HeroPosition = new Vector3(7f, 0f, 6f);
            // This fence exists only to be destroyed below, which brings the line down.
            o.Fences.Add(new Vector3(0f, 0f, -20f));
            o.More = (scene, _) =>
            {
                TargetStandIn.Place(scene, new Vector3(6f, 0f, 2f), AttackPriorityForZombie.Tower);
                if (soldier)
                {
                    unit = TargetStandIn.Place(scene, new Vector3(2f, 0f, 7f), AttackPriorityForZombie.AIHumans);
                }
            };
        }, at);
        using (level)
        {
            level.Constructions.ReturnConstructableObjects()[0].TakeDamage(1000f);
            Assert.False(level.Constructions.FenceConstructed);
            // Gives the zombie time to choose again now that the line has fallen.
            level.RunSeconds(1.5f);
            var expected = wanted switch
            {
                AttackPriorityForZombie.Player => level.Hero!.Position,
                AttackPriorityForZombie.AIHumans => unit!.Position,
                _ => level.House!.Position,
            };
            Assert.Equal(Flat(expected), Flat(Destination(zombie)));
        }
    }

    /// <summary>
    /// The limit counts whole fences, not an exact share: one broken fence fells a line of 10 or 13
    /// but not 14, and 20 need three. The rows fit 15 % rounded down, with at least one: 13 gives
    /// 1.95, so 1, and 14 gives 2.1, so 2. An empty line counts as standing.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(1, 1, false)]
    [InlineData(10, 0, true)]
    [InlineData(10, 1, false)]
    [InlineData(13, 1, false)]
    [InlineData(14, 1, true)]
    [InlineData(14, 2, false)]
    [InlineData(20, 2, true)]
    [InlineData(20, 3, false)]
    public void The_fence_line_falls_once_enough_fences_are_below_thirty_percent(int fences, int broken, bool standing)
    {
        using var level = LevelFixture.Load(o =>
        {
            for (var i = 0; i < fences; i++)
            {
                o.Fences.Add(new Vector3(-20f + (2f * i), 0f, -20f));
            }
        });
        level.Settle();
        var list = level.Constructions.ReturnConstructableObjects();
        for (var i = 0; i < fences; i++)
        {
            // Broken ones at 25 %, the others exactly at the 30 % line.
            list[i].TakeDamage(i < broken ? 75f : 70f);
        }

        // Read straight after the damage, with no tick between, so the state must be up to date at
        // once.
        Assert.Equal(standing, level.Constructions.FenceConstructed);
    }
}
