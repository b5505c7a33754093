using Holdout.Content;
using Holdout.Desktop.Hosting;
using Holdout.Engine.Audio;
using Holdout.Engine.Core;
using Holdout.Engine.Platform;
using static Raylib_cs.Raylib;

namespace Holdout.Desktop.Audio;

/// <summary>Chooses the run's sound: a recording (<c>--record-audio</c>), the device, or silence when there is none.</summary>
public static class AudioHost
{
    /// <summary>Builds the sound of a run and attaches it to <paramref name="loop"/>; dispose it at exit (a recording is written then).</summary>
    public static AudioSystem Create(HostOptions options, GameLoop loop, PlatformServices platform)
    {
        var catalog = GameContent.Shipped.Audio;
        IAudioOutput output;
        if (options.RecordAudioPath is { } record)
        {
            output = new OfflineMixer(Path.GetFullPath(record), [.. catalog.Cues.Select(c => c.Name)]);
        }
        else if (options.Headless)
        {
            output = new SilentAudioOutput();
        }
        else
        {
            SetTraceLogLevel(Raylib_cs.TraceLogLevel.Error);
            InitAudioDevice();
            if (IsAudioDeviceReady())
            {
                output = new RaylibAudioOutput();
            }
            else
            {
                Log.Info("Sound: no audio device is available; the game runs silent.");
                output = new SilentAudioOutput();
            }

            SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        }

        var audio = new AudioSystem(catalog, output, new VolumeSettings(platform.Preferences)) { Muted = options.Mute };
        audio.Attach(loop);
        Log.Info($"Sound: {catalog.Cues.Count} cues on the {output.Name}{(options.Mute ? " (muted)" : "")}.");
        return audio;
    }
}
