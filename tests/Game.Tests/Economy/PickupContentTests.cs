/*
 * Tries the authored pickups and backpacks in the small economy level. The constructor gives the
 * blueprints to the GameController and the packs to the hero's store, which has to happen before a
 * test asks for a drop. xUnit creates and disposes the class around each test, so no level is
 * shared.
 */
using System.Numerics;
using Holdout.Content.Pickups;
using Holdout.Engine.Core;
using Holdout.Game.Tests.Fixtures;

namespace Holdout.Game.Tests.Economy;

public sealed class PickupContentTests : IDisposable
{
    private readonly LevelFixture _level = EconomyLevel.Start();

    public PickupContentTests()
    {
        PickupContent.AssignBlueprints(_level.Game);
        PickupContent.EquipStore(_level.Store());
    }

    public void Dispose() => _level.Dispose();

    [Fact]
    public void The_hero_walking_over_authored_drops_collects_them_and_shoulders_a_pack()
    {
        var store = _level.Store();
        Assert.All(store._backpackDatas, b => Assert.False(b._backpack!.ActiveSelf));
        Assert.Equal(PickupContent.BackpackThresholds, store._backpackDatas.ConvertAll(static b => b._minResourceCount));

        // Drops as a zombie places them: a coin tipped at random on the ground, a token kicked up from a unit above.
        var coin = _level.DropResource(EconomyLevel.Hero + new Vector3(3f, 0f, 0f));
        coin.Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(120f, -40f, 0f));
        var token = _level.DropJeton(EconomyLevel.Hero + new Vector3(5f, 1f, 0f));
        token.Force(new Vector3(0f, 30f, 0f));
        _level.Tick(60);
        // After 60 frames the token thrown up must be back at ground height.
        Assert.InRange(token.Transform.Position.Y, -0.01f, 0.01f);

        var hero = _level.Hero!.Transform;
        // The hero covers at most 60 × 0.1 = 6 units. The token lies at 5 and the coin at 3, so
        // waiting for the token takes in the coin too.
        for (var i = 0; i < 60 && store.JetonsCount == 0; i++)
        {
            hero.Position += new Vector3(0.1f, 0f, 0f);
            _level.Tick();
        }

        Assert.Equal((1, 1), (store.ResourceCount, store.JetonsCount));
        Assert.True(store._backpackDatas[0]._backpack!.ActiveSelf);
        // A restored count has to switch packs as a pickup does: 30 falls in the second pack's
        // range, and the first is hidden again.
        _level.Bus.Fire(new LoadLastResourceCount(30, 1));
        Assert.Equal([false, true, false], store._backpackDatas.ConvertAll(static b => b._backpack!.ActiveSelf));
    }

    [Fact]
    public void An_authored_health_box_heals_a_quarter_of_the_maximum()
    {
        var hero = _level.Hero!;
        hero.Health = 200f;
        // The box appears 3 above the given spot, so -3 puts it right at the hero. The 30 frames
        // then cover its flight of about 25.
        _level.Game.ReturnAdditionalHealth(EconomyLevel.Hero + new Vector3(0f, -3f, 0f));
        _level.Tick(30);
        Assert.Equal(200f + (1000f * PickupContent.HealthPickupFraction), hero.Health, 3);
    }
}
