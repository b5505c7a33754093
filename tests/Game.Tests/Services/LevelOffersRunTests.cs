using Holdout.Game.Tests.Fixtures;

namespace Holdout.Game.Tests.Services;

public sealed class LevelOffersRunTests
{
    /// <summary>The first level played by the autopilot until it has used every kind of help, or the level is over.</summary>
    internal static (HashSet<AIType> Recruited, bool Gunship, int Shots, bool Chest, bool SameScene) Play(ulong seed)
    {
        using var level = new AutoplayedLevel(seed);
        var loop = level.Loop;
        var bus = level.Bus;
        var recruited = new HashSet<AIType>();
        var (gunship, chest) = (false, false);
        bus.Sub<CreateSoldiers>(s => recruited.Add(s.type));
        bus.Sub<CallHelpHelicopter>(_ => gunship = true);
        bus.Sub<TriggerAdCrateView>(c => chest |= c.show);
        var scene = loop.Scenes.Active!;
        var gun = scene.FindComponent<HelpHelicopter>()!.Model!.GetComponent<HeliWeapon>()!;
        var crate = scene.FindComponent<AdCrate>()!;
        bool Done() => recruited.Contains(AIType.Doctor) && recruited.Contains(AIType.Bomber) && gunship && chest && gun.Shots > 0;
        for (var frame = 0; frame < 60 * 600 && !Done() && ReferenceEquals(scene, loop.Scenes.Active); frame++)
        {
            loop.Tick(1f / 60f);

            // Whether a zombie's roll throws a chest is luck; if none has come by the second minute, one does, as a
            // dying zombie would throw it, and the autopilot has to go and get it.
            if (frame % (60 * 30) == 0 && frame >= 60 * 120 && !chest && crate.IsParked && scene.FindComponent<PlayerController>() is { } hero)
            {
                var from = hero.Transform.Position + new System.Numerics.Vector3(4f, 0f, 2f);
                bus.Fire(new TriggerAdCrate(from, scene.FindComponent<InGameAdsView>()!.FindFreeSpot(from + new System.Numerics.Vector3(1f, 0f, 1f), hero.Transform.Position)));
            }
        }

        return (recruited, gunship, gun.Shots, chest, ReferenceEquals(scene, loop.Scenes.Active));
    }

    [Fact]
    public void On_the_first_level_the_autopilot_recruits_a_doctor_and_a_bomber_calls_the_gunship_and_opens_a_chest()
    {
        var (recruited, gunship, shots, chest, same) = Play(7);
        Assert.Contains(AIType.Doctor, recruited);
        Assert.Contains(AIType.Bomber, recruited);
        Assert.True(gunship, "the gunship was called");
        Assert.True(shots > 0, "the gunship fired");
        Assert.True(chest, "a chest was opened");
        Assert.True(same, "all of it before the level ended");
    }
}
