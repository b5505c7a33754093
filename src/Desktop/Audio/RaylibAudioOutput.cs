using Holdout.Engine.Audio;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Holdout.Desktop.Audio;

/// <summary>
/// The sound device through Raylib: one-shots as sounds with a few aliases each (so a cue can overlap itself),
/// loops as music streams fed once a frame. All calls come from the game's thread; the device mixes on its own.
/// </summary>
internal sealed class RaylibAudioOutput : IAudioOutput
{
    private readonly List<Clip> _clips = [];
    private readonly (int Clip, int Alias)[] _voices = new (int, int)[AudioSystem.MaxVoices];

    /// <summary>Frames per half of a stream's buffer: at 22 050 Hz a third of a second, so a slow frame (a shader
    /// compiling, a picture saved) never starves the music, which is fed once a frame.</summary>
    public const int StreamBufferFrames = 8192;

    public RaylibAudioOutput()
    {
        Array.Fill(_voices, (-1, -1));
        SetAudioStreamBufferSizeDefault(StreamBufferFrames);
    }

    public string Name => "sound device";

    public double Load(int clip, string path, bool loop, int voices)
    {
        // Our own reader first: a damaged file gets a clear reason, and Raylib never sees it.
        var (_, rate, frames) = WavFile.ReadInfo(path);
        while (_clips.Count <= clip)
        {
            _clips.Add(new Clip());
        }

        var entry = _clips[clip];
        if (loop)
        {
            var music = LoadMusicStream(path);
            music.Looping = true;
            entry.Music = music;
            entry.IsLoop = true;
            entry.Owners = [-1];
        }
        else
        {
            var sound = LoadSound(path);
            entry.Sounds = new Sound[voices];
            entry.Sounds[0] = sound;
            for (var i = 1; i < voices; i++)
            {
                entry.Sounds[i] = LoadSoundAlias(sound);
            }

            entry.Owners = new int[voices];
            Array.Fill(entry.Owners, -1);
        }

        return frames / (double)rate;
    }

    public void Start(int voice, in VoiceStart start)
    {
        var clip = _clips[start.Clip];
        var alias = Array.IndexOf(clip.Owners, -1);
        if (alias < 0)
        {
            // More voices than aliases: the first alias is cut short for the new one.
            alias = 0;
            Stop(clip.Owners[0]);
        }

        clip.Owners[alias] = voice;
        _voices[voice] = (start.Clip, alias);
        if (clip.IsLoop)
        {
            SetMusicPitch(clip.Music, start.Pitch);
            Apply(voice, start.Volume, start.Pan);
            PlayMusicStream(clip.Music);
        }
        else
        {
            SetSoundPitch(clip.Sounds[alias], start.Pitch);
            Apply(voice, start.Volume, start.Pan);
            PlaySound(clip.Sounds[alias]);
        }
    }

    public void Set(int voice, float volume, float pan) => Apply(voice, volume, pan);

    public void Stop(int voice)
    {
        var (c, alias) = _voices[voice];
        if (c < 0)
        {
            return;
        }

        var clip = _clips[c];
        if (clip.IsLoop)
        {
            StopMusicStream(clip.Music);
        }
        else
        {
            StopSound(clip.Sounds[alias]);
        }

        clip.Owners[alias] = -1;
        _voices[voice] = (-1, -1);
    }

    public void Pause(int voice, bool paused)
    {
        var (c, alias) = _voices[voice];
        if (c < 0)
        {
            return;
        }

        var clip = _clips[c];
        switch (clip.IsLoop, paused)
        {
            case (true, true):
                PauseMusicStream(clip.Music);
                break;
            case (true, false):
                ResumeMusicStream(clip.Music);
                break;
            case (false, true):
                PauseSound(clip.Sounds[alias]);
                break;
            default:
                ResumeSound(clip.Sounds[alias]);
                break;
        }
    }

    public void Update(float deltaTime)
    {
        for (var i = 0; i < _clips.Count; i++)
        {
            if (_clips[i] is { IsLoop: true } clip && clip.Owners[0] >= 0)
            {
                UpdateMusicStream(clip.Music);
            }
        }
    }

    public void Dispose()
    {
        foreach (var clip in _clips)
        {
            if (clip.IsLoop)
            {
                UnloadMusicStream(clip.Music);
            }
            else if (clip.Sounds.Length > 0)
            {
                for (var i = 1; i < clip.Sounds.Length; i++)
                {
                    UnloadSoundAlias(clip.Sounds[i]);
                }

                UnloadSound(clip.Sounds[0]);
            }
        }

        _clips.Clear();
        CloseAudioDevice();
    }

    private void Apply(int voice, float volume, float pan)
    {
        var (c, alias) = _voices[voice];
        if (c < 0)
        {
            return;
        }

        // Raylib's pan runs from 1 (left) through 0.5 (centre) to 0 (right).
        var rayPan = 0.5f - (pan * 0.5f);
        var clip = _clips[c];
        if (clip.IsLoop)
        {
            SetMusicVolume(clip.Music, volume);
            SetMusicPan(clip.Music, rayPan);
        }
        else
        {
            SetSoundVolume(clip.Sounds[alias], volume);
            SetSoundPan(clip.Sounds[alias], rayPan);
        }
    }

    private sealed class Clip
    {
        public bool IsLoop;
        public Music Music;
        public Sound[] Sounds = [];
        public int[] Owners = [];
    }
}
