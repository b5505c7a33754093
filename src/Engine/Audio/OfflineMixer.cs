/*
 * Sums the voices an AudioSystem drives into a growing stereo buffer and saves it as a WAV on
 * disposal. Start, Set, Stop and Pause only edit a voice's slot; Update turns elapsed time into a
 * block of samples, and Render adds each sounding voice to it. A change is therefore heard only if
 * it comes before the Update that renders its block. No audio reaches the disk before Dispose, so
 * a run that ends without it leaves no recording.
 */
using Holdout.Engine.Core;

namespace Holdout.Engine.Audio;

/// <summary>
/// Mixes what a run plays into a stereo WAV file, frame by frame at the game's own time, with the same voices,
/// volumes, pans and pitches a sound device would get: sound checked on a machine without speakers.
/// The file is written when the mixer is disposed.
/// </summary>
public sealed class OfflineMixer : IAudioOutput
{
    public const int SampleRate = 22_050;

    private readonly string _path;
    /// <summary>
    /// Indexed by the cue number in VoiceStart, so the names must be in catalog order; an empty
    /// list turns the list of starts off.
    /// </summary>
    private readonly IReadOnlyList<string> _cueNames;
    private readonly List<(double Time, int Cue)> _starts = [];
    private readonly List<PcmClip?> _clips = [];
    private readonly Mixing[] _voices = new Mixing[AudioSystem.MaxVoices];
    /// <summary>
    /// Interleaved samples: frame n has its left at 2n and its right at 2n + 1. One minute fits
    /// before the first growth.
    /// </summary>
    private float[] _out = new float[SampleRate * 2 * 60];
    private long _frames;
    /// <summary>
    /// Fraction of a sample frame carried to the next Update, so rounding never drifts from game
    /// time.
    /// </summary>
    private double _owed;

    /// <summary>Records to <paramref name="path"/>; with the cues' names it also lists every start beside it (PATH.cues.tsv).</summary>
    public OfflineMixer(string path, IReadOnlyList<string>? cueNames = null)
    {
        _path = path;
        _cueNames = cueNames ?? [];
        for (var i = 0; i < _voices.Length; i++)
        {
            // Zero is a valid clip number, so a free slot needs -1.
            _voices[i].Clip = -1;
        }
    }

    public string Name => "recording to " + _path;

    public double Seconds => _frames / (double)SampleRate;

    public double Load(int clip, string path, bool loop, int voices)
    {
        var pcm = WavFile.Read(path);
        // Pads with null up to the clip's number, since a clip whose read threw left no entry of
        // its own.
        while (_clips.Count <= clip)
        {
            _clips.Add(null);
        }

        _clips[clip] = pcm;
        return pcm.Seconds;
    }

    public void Start(int voice, in VoiceStart start)
    {
        ref var v = ref _voices[voice];
        v.Clip = start.Clip;
        v.Position = 0;
        // Equal start and target values make the first block play at its level, with no glide from
        // the slot's previous sound.
        v.Volume = v.StartVolume = start.Volume;
        v.Pan = v.StartPan = start.Pan;
        v.Pitch = start.Pitch;
        v.Loop = start.Loop;
        v.Paused = false;
        if (_cueNames.Count > 0)
        {
            _starts.Add((Seconds, start.Cue));
        }
    }

    // A change of volume or pan glides over the next block instead of stepping, as a device's mixer would.
    public void Set(int voice, float volume, float pan)
    {
        _voices[voice].Volume = volume;
        _voices[voice].Pan = pan;
    }

    public void Stop(int voice) => _voices[voice].Clip = -1;

    public void Pause(int voice, bool paused) => _voices[voice].Paused = paused;

    public void Update(float deltaTime)
    {
        // At 60 updates a second each adds about 367.5 frames, so blocks alternate between roughly
        // 367 and 368. An update of zero seconds renders nothing and leaves pending glides
        // untouched.
        _owed += deltaTime * SampleRate;
        var count = (int)_owed;
        _owed -= count;
        if (count <= 0)
        {
            return;
        }

        var need = (_frames + count) * 2;
        if (need > _out.Length)
        {
            // At least doubles, keeping copies rare; the new tail is zeroed, which Render's adding
            // relies on.
            Array.Resize(ref _out, (int)Math.Max(need, _out.Length * 2L));
        }

        var start = (int)(_frames * 2);
        for (var i = 0; i < _voices.Length; i++)
        {
            ref var v = ref _voices[i];
            if (v.Clip >= 0 && !v.Paused && _clips[v.Clip] is { } clip)
            {
                Render(ref v, clip, start, count);
            }
        }

        _frames += count;
    }

    public void Dispose()
    {
        try
        {
            WavFile.Write(_path, _out.AsSpan(0, (int)(_frames * 2)), 2, SampleRate);
            Log.Info($"Sound: {Seconds:F1} s recorded to {_path}.");
            if (_cueNames.Count > 0)
            {
                var lines = new List<string>(_starts.Count + 1) { "seconds\tcue" };
                foreach (var (time, cue) in _starts)
                {
                    lines.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{time:F3}\t{_cueNames[cue]}"));
                }

                File.WriteAllLines(_path + ".cues.tsv", lines);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Sound: cannot write the recording '{_path}': {ex.Message}");
        }
    }

    private void Render(ref Mixing v, PcmClip clip, int start, int count)
    {
        // Equal-power pan: the centre is 3 dB down on each side, the edges full on one. The gains run from the
        // last block's to this one's across the block.
        var (fromLeft, fromRight) = Gains(v.StartVolume, v.StartPan);
        var (toLeft, toRight) = Gains(v.Volume, v.Pan);
        // Saved only after the starting gains are read, so the next block continues from here.
        v.StartVolume = v.Volume;
        v.StartPan = v.Pan;
        var stepLeft = (toLeft - fromLeft) / count;
        var stepRight = (toRight - fromRight) / count;
        var left = fromLeft;
        var right = fromRight;
        // Source frames per output frame: a 44,100 Hz clip at pitch 1 advances 2.
        var step = v.Pitch * clip.SampleRate / SampleRate;
        var samples = clip.Samples;
        var channels = clip.Channels;
        var frames = clip.Frames;
        for (var n = 0; n < count; n++)
        {
            if (v.Loop)
            {
                while (v.Position >= frames)
                {
                    v.Position -= frames;
                }
            }
            else if (v.Position >= frames - 1)
            {
                // A one-shot stops at its last frame, which has no successor to interpolate
                // towards; the rest of the block gets nothing from it.
                v.Clip = -1;
                return;
            }

            var i = (int)v.Position;
            var f = (float)(v.Position - i);
            // Wraps to frame 0 so a loop's seam is interpolated too.
            var j = (i + 1) % frames;
            float l, r;
            if (channels == 1)
            {
                l = r = samples[i] + ((samples[j] - samples[i]) * f);
            }
            else
            {
                l = samples[i * 2] + ((samples[j * 2] - samples[i * 2]) * f);
                r = samples[(i * 2) + 1] + ((samples[(j * 2) + 1] - samples[(i * 2) + 1]) * f);
            }

            _out[start + (n * 2)] += l * left;
            _out[start + (n * 2) + 1] += r * right;
            left += stepLeft;
            right += stepRight;
            v.Position += step;
        }
    }

    private static (float Left, float Right) Gains(float volume, float pan)
    {
        // Pan -1 to 1 maps to 0 to π/2. With the √2, pan 0 gives each side exactly the volume, and
        // pan 1 gives 0 left and about 1.41 times the volume right.
        var angle = (pan + 1f) * MathF.PI / 4f;
        return (MathF.Cos(angle) * volume * MathF.Sqrt(2f), MathF.Sin(angle) * volume * MathF.Sqrt(2f));
    }

    private struct Mixing
    {
        public float StartVolume;
        public float StartPan;
        public int Clip;
        public double Position;
        public float Volume;
        public float Pan;
        public float Pitch;
        public bool Loop;
        public bool Paused;
    }
}
