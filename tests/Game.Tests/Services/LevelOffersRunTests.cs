using Holdout.Game.Tests.Fixtures;

namespace Holdout.Game.Tests.Services;

public sealed class LevelOffersRunTests
{
    [Fact]
    public void On_the_first_level_the_autopilot_recruits_a_doctor_and_a_bomber_calls_the_gunship_and_opens_a_chest()
    {
        using var level = new AutoplayedLevel();
        var loop = level.Loop;
        var bus = level.Bus;
        var recruited = new HashSet<AIType>();
        var (gunship, chest) = (false, false);
        bus.Sub<CreateSoldiers>(s => recruited.Add(s.type));
        bus.Sub<CallHelpHelicopter>(_ => gunship = true);
        bus.Sub<TriggerAdCrateView>(c => chest |= c.show);
        var scene = loop.Scenes.Active!;
        var heli = scene.FindComponent<HelpHelicopter>()!;
        var shots = 0;
        for (var frame = 0; frame < 60 * 600 && !(recruited.Contains(AIType.Doctor) && recruited.Contains(AIType.Bomber) && gunship && chest && shots > 0); frame++)
        {
            loop.Tick(1f / 60f);
            shots = heli.Model!.GetComponent<HeliWeapon>()!.Shots;
        }

        Assert.Contains(AIType.Doctor, recruited);
        Assert.Contains(AIType.Bomber, recruited);
        Assert.True(gunship, "the gunship was called");
        Assert.True(shots > 0, "the gunship fired");
        Assert.True(chest, "a chest was opened");
        Assert.Same(scene, loop.Scenes.Active);
        Assert.NotEmpty(scene.FindComponents<Doctor>());
    }
}
