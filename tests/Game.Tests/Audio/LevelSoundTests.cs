using Holdout.Content;
using Holdout.Engine.Audio;
using Holdout.Game.Tests.Fixtures;

namespace Holdout.Game.Tests.Audio;

/// <summary>The shipped first level played by the autopilot, heard through the recording output.</summary>
public sealed class LevelSoundTests
{
    [Fact]
    public void A_won_level_is_heard_from_the_first_shot_to_the_victory_stinger_within_every_voice_limit()
    {
        using var level = new AutoplayedLevel(seed: 3);
        var output = new RecordingAudioOutput();
        using var audio = new AudioSystem(GameContent.Load(GameContent.FindShippedFolder()).Audio, output);
        audio.Attach(level.Loop);
        var catalog = audio.Catalog;
        var victory = Sfx.Victory.IndexIn(catalog);
        var pausedFrames = 0;
        var outOfStep = 0;
        for (var frame = 0; frame < 60 * 400 && !output.Events.ToArray().Any(e => e.Cue == victory); frame++)
        {
            level.Tick();

            // The world's sound holds while the game is paused (a deal of cards, an offer), and only then.
            if (level.Scene.FindComponent<GameController>() is { } game && level.Scene.BuildIndex == 2)
            {
                pausedFrames += game.IsOnPause ? 1 : 0;
                outOfStep += game.IsOnPause != audio.Paused ? 1 : 0;
            }
        }

        Assert.True(pausedFrames > 30, $"{pausedFrames} paused frames");
        Assert.Equal(0, outOfStep);

        var events = output.Events.ToArray();
        double First(CueHandle cue)
        {
            var index = cue.IndexIn(catalog);
            return events.FirstOrDefault(e => e.Kind == AudioEventKind.Start && e.Cue == index, new AudioEvent(float.NaN, default, 0, 0, 0, 0, 0, 0)).Time;
        }

        // The moments come in the order a level brings them.
        double[] order = [First(Sfx.MusicFight), First(Sfx.ShotPistol), First(Sfx.HitBullet), First(Sfx.ZombieDeath), First(Sfx.PickupCoin), First(Sfx.SpendPay), First(Sfx.BossRoar), First(Sfx.BossDeath), First(Sfx.HeliLand), First(Sfx.Victory)];
        Assert.All(order, t => Assert.False(double.IsNaN(t), string.Join(", ", order)));
        Assert.Equal(order.Order(), order);
        Assert.Null(audio.MusicTrack); // the fight's music gives way to the stinger

        // Replaying the log: no cue ever sounded more voices at once than its limit.
        var sounding = new int[catalog.Cues.Count];
        foreach (var e in events)
        {
            sounding[e.Cue] += e.Kind == AudioEventKind.Start ? 1 : -1;
            Assert.InRange(sounding[e.Cue], 0, catalog.Cues[e.Cue].VoiceLimit);
        }

        Assert.True(audio.PeakVoices(Sfx.ZombieGroan) > 1, "a crowd groans with more than one voice");
    }
}
