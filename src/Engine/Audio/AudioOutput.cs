namespace Holdout.Engine.Audio;

/// <summary>What a voice starts with: the cue and clip it plays and its first volume, pan (-1 left to 1 right) and pitch.</summary>
public readonly record struct VoiceStart(int Cue, int Clip, float Volume, float Pan, float Pitch, bool Loop);

/// <summary>
/// Where the voices of the <see cref="AudioSystem"/> become sound: the sound device, a recorder for tests, or an
/// offline mixer that writes a WAV file. The system decides everything (which voices, their volume, pan, pitch
/// and lifetime); an output only carries it out. Every call comes from the game's thread.
/// </summary>
public interface IAudioOutput : IDisposable
{
    /// <summary>A short name for the log ("sound device", "recorder", ...).</summary>
    string Name { get; }

    /// <summary>
    /// Makes clip number <paramref name="clip"/> from the file and returns its length in seconds. At most
    /// <paramref name="voices"/> voices play it at once; a loop plays at most one.
    /// </summary>
    /// <exception cref="AudioFileException">The file is missing or damaged.</exception>
    double Load(int clip, string path, bool loop, int voices);

    void Start(int voice, in VoiceStart start);

    void Set(int voice, float volume, float pan);

    void Stop(int voice);

    void Pause(int voice, bool paused);

    /// <summary>Once per frame, after the frame's starts and changes.</summary>
    void Update(float deltaTime);
}

/// <summary>An output that plays nothing (no device, or sound switched off by the build).</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    public string Name => "silence";

    public double Load(int clip, string path, bool loop, int voices) => 1.0;

    public void Start(int voice, in VoiceStart start)
    {
    }

    public void Set(int voice, float volume, float pan)
    {
    }

    public void Stop(int voice)
    {
    }

    public void Pause(int voice, bool paused)
    {
    }

    public void Update(float deltaTime)
    {
    }

    public void Dispose()
    {
    }
}
