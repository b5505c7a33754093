using System.Numerics;
using Holdout.Content;
using Holdout.Engine.Audio;
using Holdout.Engine.Core;

namespace Holdout.Bench;

/// <summary>
/// The audio layer's cost in a fight of 200 zombies and 300 projectiles: the cues a frame of it asks for (through
/// the game's own calls), the frame update, and a burst that meets every voice limit. Target: under 0.1 ms a
/// frame, nothing allocated per cue.
/// </summary>
public sealed class AudioBench : IBenchSuite
{
    private const int Zombies = 200;
    private const int Projectiles = 300;

    public string Name => "audio";

    public void Run(BenchContext context)
    {
        var catalog = GameContent.Load(GameContent.FindShippedFolder()).Audio;
        var output = new RecordingAudioOutput(1 << 20);
        var loop = new GameLoop(1);
        loop.MakeCurrent();
        using var audio = new AudioSystem(catalog, output);
        audio.Attach(loop);
        audio.SetListener(new Vector3(0f, 19f, -14f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.87f), Vector3.Zero);
        audio.PlayMusic(Sfx.MusicFight);

        var zombies = new Vector3[Zombies];
        var projectiles = new Vector3[Projectiles];
        var random = new Random(5);
        for (var i = 0; i < Zombies; i++)
        {
            zombies[i] = new Vector3(random.NextSingle() * 60f - 30f, 0f, random.NextSingle() * 60f - 30f);
        }

        for (var i = 0; i < Projectiles; i++)
        {
            projectiles[i] = new Vector3(random.NextSingle() * 30f - 15f, 1f, random.NextSingle() * 30f - 15f);
        }

        var frame = 0;

        // A frame of the fight: every zombie checks its target every 1.5 s (90 frames) and may groan; a tenth of the
        // projectiles are fired and a tenth land; two zombies die and two attack.
        void Frame()
        {
            for (var i = frame % 90; i < Zombies; i += 90)
            {
                Sfx.Sometimes(Sfx.ZombieGroan, zombies[i], Enemy.GroanChance);
            }

            for (var i = frame % 10; i < Projectiles; i += 10)
            {
                Sfx.At(Sfx.ShotRifle, projectiles[i]);
                Sfx.At(Sfx.HitBullet, projectiles[(i + 7) % Projectiles]);
            }

            Sfx.At(Sfx.ZombieDeath, zombies[frame % Zombies]);
            Sfx.At(Sfx.ZombieAttack, zombies[(frame + 50) % Zombies]);
            Sfx.At(Sfx.ZombieDeath, zombies[(frame + 100) % Zombies]);
            Sfx.At(Sfx.ZombieAttack, zombies[(frame + 150) % Zombies]);
            audio.Update(1f / 60f);
            frame++;
            if (output.Events.Length > 900_000)
            {
                output.Clear();
            }
        }

        context.Measure($"fight frame: {Zombies} zombies, {Projectiles} projectiles (cues + update)", 20_000, Frame);

        // Every zombie and every projectile asks for its sound in the same frame: the voice limits turn nearly all away.
        context.Measure($"burst: {Zombies} groans + {Projectiles} hits in one frame", 2_000, () =>
        {
            for (var i = 0; i < Zombies; i++)
            {
                Sfx.At(Sfx.ZombieGroan, zombies[i]);
            }

            for (var i = 0; i < Projectiles; i++)
            {
                Sfx.At(Sfx.HitBullet, projectiles[i]);
            }

            audio.Update(1f / 60f);
            output.Clear();
        });

        var (us, bytes) = context.Measure("one played cue (non-positional)", 200_000, () =>
        {
            Sfx.Play(Sfx.UiClick);
            audio.Update(0.05f);
            output.Clear();
        });
        context.Note($"voices sounding at the end: {audio.ActiveVoiceCount} of {AudioSystem.MaxVoices}; per cue {us:F3} us, {bytes:F1} B");
    }
}
