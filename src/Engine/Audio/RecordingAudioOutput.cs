namespace Holdout.Engine.Audio;

public enum AudioEventKind : byte
{
    Start,
    Stop,
}

/// <summary>One thing that happened on a voice, at the output's running time.</summary>
public readonly record struct AudioEvent(float Time, AudioEventKind Kind, int Voice, int Cue, int Clip, float Volume, float Pan, float Pitch);

/// <summary>
/// An output for headless runs and tests: plays nothing, but reads every file's header (so a missing or damaged
/// file is found as on a device) and keeps a log of voice starts and stops in a buffer it allocates once.
/// </summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    private readonly AudioEvent[] _events;
    private readonly int[] _cueOfVoice = new int[AudioSystem.MaxVoices];
    private int _count;
    private float _time;

    public RecordingAudioOutput(int capacity = 65_536) => _events = new AudioEvent[capacity];

    public string Name => "recorder";

    /// <summary>What was logged, oldest first; stops logging (not playing) once the buffer is full.</summary>
    public ReadOnlySpan<AudioEvent> Events => _events.AsSpan(0, _count);

    public int ClipsLoaded { get; private set; }

    public double Load(int clip, string path, bool loop, int voices)
    {
        var (_, rate, frames) = WavFile.ReadInfo(path);
        ClipsLoaded++;
        return frames / (double)rate;
    }

    public void Start(int voice, in VoiceStart start)
    {
        _cueOfVoice[voice] = start.Cue;
        Add(new AudioEvent(_time, AudioEventKind.Start, voice, start.Cue, start.Clip, start.Volume, start.Pan, start.Pitch));
    }

    public void Set(int voice, float volume, float pan)
    {
    }

    public void Stop(int voice) => Add(new AudioEvent(_time, AudioEventKind.Stop, voice, _cueOfVoice[voice], -1, 0f, 0f, 0f));

    public void Pause(int voice, bool paused)
    {
    }

    public void Update(float deltaTime) => _time += deltaTime;

    public void Clear() => _count = 0;

    public void Dispose()
    {
    }

    private void Add(in AudioEvent e)
    {
        if (_count < _events.Length)
        {
            _events[_count++] = e;
        }
    }
}
