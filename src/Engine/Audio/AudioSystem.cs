using System.Numerics;
using System.Runtime.CompilerServices;
using Holdout.Engine.Core;
using Holdout.Engine.Rendering;

namespace Holdout.Engine.Audio;

/// <summary>A started voice, to move or stop it later; stale once the voice has ended or been reused.</summary>
public readonly record struct VoiceHandle(int Slot, int Generation)
{
    public static VoiceHandle None => new(-1, 0);

    public bool IsNone => Slot < 0;
}

/// <summary>
/// The game's sound: plays cues of an <see cref="AudioCatalog"/> on an <see cref="IAudioOutput"/>. It owns a
/// fixed set of voices and decides, per play, whether the cue may sound (its voice limit, the nearest winning;
/// its minimum interval; the pause), with what volume, pan and pitch; once a frame it follows the listener,
/// moves positioned voices, crossfades the music and ends finished voices. Nothing here allocates per play
/// or per frame.
/// </summary>
public sealed class AudioSystem : IDisposable
{
    public const int MaxVoices = 64;

    /// <summary>The music under a paused game, as a share of its volume.</summary>
    public const float PausedMusicLevel = 0.45f;

    /// <summary>Seconds the music takes to sink under a pause and to come back.</summary>
    public const float DuckSeconds = 0.3f;

    /// <summary>How far the stereo image spreads: a source at the edge of the view pans this far.</summary>
    public const float PanWidth = 0.75f;

    private static readonly ConditionalWeakTable<GameLoop, AudioSystem> ByLoop = [];

    private readonly IAudioOutput _output;
    private readonly Voice[] _voices = new Voice[MaxVoices];
    private readonly int[][] _cueClips;
    private readonly double[] _clipSeconds;
    private readonly int[] _active;
    private readonly int[] _peak;
    private readonly float[] _lastStart;
    private ulong _random = 0x2545F4914F6CDD1DUL;
    private float _time;
    private bool _paused;
    private bool _focused = true;
    private GameLoop? _loop;
    private Action? _tick;
    private VoiceHandle _music = VoiceHandle.None;
    private VoiceHandle _fadingMusic = VoiceHandle.None;
    private int _musicCue = -1;
    private float _musicFade = 1f;
    private float _fadeSeconds = 1f;
    private float _duck = 1f;

    public AudioSystem(AudioCatalog catalog, IAudioOutput output, VolumeSettings? volumes = null)
    {
        Catalog = catalog;
        _output = output;
        Volumes = volumes ?? new VolumeSettings(null);
        var cues = catalog.Cues;
        _cueClips = new int[cues.Count][];
        _active = new int[cues.Count];
        _peak = new int[cues.Count];
        _lastStart = new float[cues.Count];
        Array.Fill(_lastStart, float.NegativeInfinity);
        for (var i = 0; i < MaxVoices; i++)
        {
            _voices[i].Cue = -1;
        }

        // One clip per distinct file; a file shared by several cues plays as many voices as the largest limit.
        var clipOf = new Dictionary<string, int>(StringComparer.Ordinal);
        var files = new List<(string Path, bool Loop, int Voices)>();
        for (var c = 0; c < cues.Count; c++)
        {
            var cue = cues[c];
            var clips = new int[cue.Files.Count];
            for (var f = 0; f < cue.Files.Count; f++)
            {
                if (!clipOf.TryGetValue(cue.Files[f], out var clip))
                {
                    clip = files.Count;
                    clipOf[cue.Files[f]] = clip;
                    files.Add((cue.Files[f], cue.Loop, 0));
                }

                var entry = files[clip];
                files[clip] = (entry.Path, entry.Loop || cue.Loop, Math.Max(entry.Voices, Math.Min(cue.VoiceLimit, 8)));
                clips[f] = clip;
            }

            _cueClips[c] = clips;
        }

        _clipSeconds = new double[files.Count];
        for (var i = 0; i < files.Count; i++)
        {
            try
            {
                _clipSeconds[i] = output.Load(i, files[i].Path, files[i].Loop, Math.Max(1, files[i].Voices));
            }
            catch (AudioFileException ex)
            {
                _clipSeconds[i] = -1;
                var users = string.Join(", ", cues.Where(c => c.Files.Contains(files[i].Path)).Select(c => "'" + c.Name + "'"));
                Log.Warning($"Audio: cannot play {Shown(files[i].Path)} ({ex.Message}); cue {users} stays silent where it would use it.");
            }
        }

        for (var c = 0; c < cues.Count; c++)
        {
            _cueClips[c] = [.. _cueClips[c].Where(clip => _clipSeconds[clip] > 0)];
        }
    }

    public AudioCatalog Catalog { get; }

    public VolumeSettings Volumes { get; }

    /// <summary>Everything silent (<c>--mute</c>); voices still run, so a recording shows what would play.</summary>
    public bool Muted { get; set; }

    public bool Paused => _paused;

    /// <summary>Where sound is heard from, and the directions of the view; set each frame from the main camera when one exists.</summary>
    public Vector3 ListenerPosition { get; private set; }

    /// <summary>Plays the starts of this many seconds; only advanced by <see cref="Update"/>.</summary>
    public float Time => _time;

    /// <summary>The music track now playing (or fading in), or null.</summary>
    public string? MusicTrack => _musicCue >= 0 ? Catalog.Cues[_musicCue].Name : null;

    private Vector3 _cameraPosition;
    private Vector3 _cameraRight = Vector3.UnitX;
    private Vector3 _cameraForward = Vector3.UnitZ;

    /// <summary>The system attached to <see cref="GameLoop.Current"/>, if any.</summary>
    public static AudioSystem? Current => GameLoop.Current is { } loop && ByLoop.TryGetValue(loop, out var audio) ? audio : null;

    public static AudioSystem? For(GameLoop loop) => ByLoop.TryGetValue(loop, out var audio) ? audio : null;

    /// <summary>Becomes the sound of <paramref name="loop"/>: updated at the end of each of its frames.</summary>
    public void Attach(GameLoop loop)
    {
        Detach();
        _loop = loop;
        ByLoop.AddOrUpdate(loop, this);
        _tick = () => Update(loop.Time.DeltaTime);
        loop.AddEndOfFrame(_tick);
    }

    public void Detach()
    {
        if (_loop is null)
        {
            return;
        }

        _loop.RemoveEndOfFrame(_tick!);
        if (ByLoop.TryGetValue(_loop, out var attached) && ReferenceEquals(attached, this))
        {
            ByLoop.Remove(_loop);
        }

        _loop = null;
    }

    /// <summary>Voices of the cue sounding now.</summary>
    public int ActiveVoices(CueHandle cue) => cue.IndexIn(Catalog) is var c and >= 0 ? _active[c] : 0;

    /// <summary>The most voices the cue has had at once.</summary>
    public int PeakVoices(CueHandle cue) => cue.IndexIn(Catalog) is var c and >= 0 ? _peak[c] : 0;

    public int ActiveVoiceCount
    {
        get
        {
            var n = 0;
            foreach (ref readonly var v in _voices.AsSpan())
            {
                n += v.Cue >= 0 ? 1 : 0;
            }

            return n;
        }
    }

    /// <summary>A non-positioned one-shot (interface, stingers).</summary>
    public VoiceHandle Play(CueHandle cue) => Start(cue.IndexIn(Catalog), default, false);

    /// <summary>A one-shot at a point of the world.</summary>
    public VoiceHandle Play(CueHandle cue, Vector3 position) => Start(cue.IndexIn(Catalog), position, true);

    /// <summary>
    /// A one-shot at a point on a share <paramref name="chance"/> of the calls: a crowd's groans now and then. The
    /// dice are the sound's own, so hearing (or not) never changes a run.
    /// </summary>
    public VoiceHandle PlaySometimes(CueHandle cue, Vector3 position, float chance) =>
        NextRandom() < chance ? Play(cue, position) : VoiceHandle.None;

    /// <summary>Ends every world sound (a scene is left): effects and interface voices stop, the music plays on.</summary>
    public void StopEffects()
    {
        for (var i = 0; i < MaxVoices; i++)
        {
            if (_voices[i].Cue >= 0 && _voices[i].Bus != AudioBus.Music)
            {
                End(i);
            }
        }

        SetPaused(false);
    }

    /// <summary>Moves a positioned voice (a loop that follows its source).</summary>
    public void Move(VoiceHandle handle, Vector3 position)
    {
        if (IsLive(handle))
        {
            _voices[handle.Slot].Position = position;
        }
    }

    public bool IsPlaying(VoiceHandle handle) => IsLive(handle);

    public void Stop(VoiceHandle handle)
    {
        if (IsLive(handle))
        {
            End(handle.Slot);
        }
    }

    /// <summary>
    /// Crossfades to a music track over <paramref name="fadeSeconds"/> (null fades to silence). The same track
    /// again keeps playing where it is.
    /// </summary>
    public void PlayMusic(CueHandle? track, float fadeSeconds = 1.5f)
    {
        var cue = track?.IndexIn(Catalog) ?? -1;
        if (cue == _musicCue && (cue < 0 || IsLive(_music)))
        {
            return;
        }

        if (IsLive(_fadingMusic))
        {
            End(_fadingMusic.Slot);
        }

        _fadingMusic = _music;
        _fadeSeconds = Math.Max(0.01f, fadeSeconds);
        _musicFade = 0f;
        _musicCue = cue;
        _music = cue >= 0 ? Start(cue, default, false) : VoiceHandle.None;
        Update(0f);
    }

    /// <summary>Pauses the world's sounds (effects) and lowers the music; interface sounds keep playing.</summary>
    public void SetPaused(bool paused)
    {
        if (paused == _paused)
        {
            return;
        }

        _paused = paused;
        for (var i = 0; i < MaxVoices; i++)
        {
            ref var v = ref _voices[i];
            if (v.Cue >= 0 && v.Bus == AudioBus.Effects)
            {
                _output.Pause(i, paused);
            }
        }
    }

    /// <summary>Whether the window has the focus: without it, sound is muted if the player asked for that.</summary>
    public void SetFocused(bool focused) => _focused = focused;

    /// <summary>Sets the listener directly (the main camera does it each frame otherwise).</summary>
    public void SetListener(Vector3 cameraPosition, Quaternion cameraRotation, Vector3 focus)
    {
        _cameraPosition = cameraPosition;
        _cameraRight = Vector3.Transform(Vector3.UnitX, cameraRotation);
        _cameraForward = Vector3.Transform(Vector3.UnitZ, cameraRotation);
        ListenerPosition = focus;
    }

    /// <summary>The frame's work: listener, lifetimes, volumes and pans, music fade, then the output.</summary>
    public void Update(float deltaTime)
    {
        if (Camera.Main is { } camera && !camera.IsDestroyed)
        {
            FollowCamera(camera);
        }

        _time += deltaTime;
        var duckTarget = _paused ? PausedMusicLevel : 1f;
        var duckStep = deltaTime * (1f - PausedMusicLevel) / DuckSeconds;
        _duck = _duck < duckTarget ? Math.Min(duckTarget, _duck + duckStep) : Math.Max(duckTarget, _duck - duckStep);
        if (_musicFade < 1f)
        {
            _musicFade = Math.Min(1f, _musicFade + (deltaTime / _fadeSeconds));
            if (_musicFade >= 1f && IsLive(_fadingMusic))
            {
                End(_fadingMusic.Slot);
                _fadingMusic = VoiceHandle.None;
            }
        }

        for (var i = 0; i < MaxVoices; i++)
        {
            ref var v = ref _voices[i];
            if (v.Cue < 0)
            {
                continue;
            }

            if (!v.Loop && !(_paused && v.Bus == AudioBus.Effects))
            {
                v.Remaining -= deltaTime;
                if (v.Remaining <= 0f)
                {
                    End(i);
                    continue;
                }
            }

            var (volume, pan) = Mix(ref v, i);
            if (MathF.Abs(volume - v.SentVolume) > 0.002f || MathF.Abs(pan - v.SentPan) > 0.01f)
            {
                v.SentVolume = volume;
                v.SentPan = pan;
                _output.Set(i, volume, pan);
            }
        }

        _output.Update(deltaTime);
    }

    public void Dispose()
    {
        Detach();
        for (var i = 0; i < MaxVoices; i++)
        {
            if (_voices[i].Cue >= 0)
            {
                End(i);
            }
        }

        _output.Dispose();
    }

    private void FollowCamera(Camera camera)
    {
        var t = camera.Transform;
        var forward = t.Forward;

        // The player hears the ground the camera looks at, not the camera high above it.
        var focus = forward.Y < -0.05f ? t.Position + (forward * (-t.Position.Y / forward.Y)) : t.Position + (forward * 12f);
        SetListener(t.Position, t.Rotation, focus);
    }

    private VoiceHandle Start(int cue, Vector3 position, bool positioned)
    {
        if (cue < 0)
        {
            return VoiceHandle.None;
        }

        var def = Catalog.Cues[cue];
        var clips = _cueClips[cue];
        if (clips.Length == 0 || (_paused && def.Bus == AudioBus.Effects) || _time - _lastStart[cue] < def.Interval)
        {
            return VoiceHandle.None;
        }

        positioned &= def.Positional;
        var distance = positioned ? Vector3.Distance(position, ListenerPosition) : 0f;
        // A loop starts out of earshot too (the helicopter far off): it is heard as it comes nearer.
        if (positioned && distance >= def.MaxDistance && !def.Loop)
        {
            return VoiceHandle.None;
        }

        var slot = -1;
        if (_active[cue] >= def.VoiceLimit)
        {
            // The cue is at its limit: the farthest of its voices gives way to a nearer one, or the new one is dropped.
            var farthest = -1;
            var farthestDistance = distance;
            for (var i = 0; i < MaxVoices; i++)
            {
                ref var v = ref _voices[i];
                if (v.Cue == cue && v.Distance > farthestDistance)
                {
                    farthest = i;
                    farthestDistance = v.Distance;
                }
            }

            if (farthest < 0)
            {
                return VoiceHandle.None;
            }

            End(farthest);
            slot = farthest;
        }

        if (slot < 0)
        {
            slot = FreeSlot();
        }

        if (slot < 0)
        {
            return VoiceHandle.None;
        }

        var clip = clips.Length == 1 ? clips[0] : clips[(int)(NextRandom() * clips.Length) % clips.Length];
        var pitch = 1f + (def.PitchSpread * ((NextRandom() * 2f) - 1f));
        ref var voice = ref _voices[slot];
        voice.Cue = cue;
        voice.Bus = def.Bus;
        voice.Loop = def.Loop;
        voice.Positioned = positioned;
        voice.Position = position;
        voice.Distance = distance;
        voice.Volume = def.Volume * (1f + (def.VolumeSpread * ((NextRandom() * 2f) - 1f)));
        voice.Remaining = (float)(_clipSeconds[clip] / pitch);
        voice.Generation++;
        var (volume, pan) = Mix(ref voice, slot);
        voice.SentVolume = volume;
        voice.SentPan = pan;
        _active[cue]++;
        _peak[cue] = Math.Max(_peak[cue], _active[cue]);
        _lastStart[cue] = _time;
        _output.Start(slot, new VoiceStart(cue, clip, volume, pan, pitch, def.Loop));
        return new VoiceHandle(slot, voice.Generation);
    }

    private int FreeSlot()
    {
        var quietest = -1;
        var quietestVolume = float.MaxValue;
        for (var i = 0; i < MaxVoices; i++)
        {
            ref var v = ref _voices[i];
            if (v.Cue < 0)
            {
                return i;
            }

            if (v.Bus == AudioBus.Effects && !v.Loop && v.SentVolume < quietestVolume)
            {
                quietest = i;
                quietestVolume = v.SentVolume;
            }
        }

        // Every voice is busy: the quietest effect makes room.
        if (quietest >= 0)
        {
            End(quietest);
        }

        return quietest;
    }

    private (float Volume, float Pan) Mix(ref Voice v, int slot)
    {
        var def = Catalog.Cues[v.Cue];
        var gain = Muted || (!_focused && Volumes.MuteOnFocusLoss) ? 0f : Volumes.Master;
        gain *= v.Bus == AudioBus.Music ? Volumes.Music : Volumes.Effects;
        if (v.Bus == AudioBus.Music)
        {
            gain *= _duck;
            // Only the track fading out and the one fading in play on the music bus; an equal-power fade keeps
            // the loudness steady through the change.
            var fadingOut = slot == _fadingMusic.Slot && v.Generation == _fadingMusic.Generation;
            gain *= fadingOut ? MathF.Cos(_musicFade * MathF.PI / 2f) : MathF.Sin(_musicFade * MathF.PI / 2f);
        }

        var pan = 0f;
        if (v.Positioned)
        {
            v.Distance = Vector3.Distance(v.Position, ListenerPosition);
            var reach = (def.MaxDistance - v.Distance) / Math.Max(0.01f, def.MaxDistance - def.MinDistance);
            var falloff = Math.Clamp(reach, 0f, 1f);
            gain *= falloff * falloff;
            var to = v.Position - _cameraPosition;
            var depth = Math.Max(1f, Vector3.Dot(to, _cameraForward));
            pan = Math.Clamp(Vector3.Dot(to, _cameraRight) / (depth * 0.6f), -1f, 1f) * PanWidth;
        }

        return (Math.Clamp(v.Volume * gain, 0f, 1f), pan);
    }

    private void End(int slot)
    {
        ref var v = ref _voices[slot];
        if (v.Cue < 0)
        {
            return;
        }

        _active[v.Cue]--;
        v.Cue = -1;
        _output.Stop(slot);
    }

    private bool IsLive(VoiceHandle handle) =>
        handle.Slot >= 0 && _voices[handle.Slot].Cue >= 0 && _voices[handle.Slot].Generation == handle.Generation;

    /// <summary>The spread's own random source: sound never draws from the game's, so it cannot change a run.</summary>
    private float NextRandom()
    {
        _random ^= _random << 13;
        _random ^= _random >> 7;
        _random ^= _random << 17;
        return (_random >> 40) / (float)(1UL << 24);
    }

    private static string Shown(string path)
    {
        var audio = path.LastIndexOf("assets", StringComparison.Ordinal);
        return audio >= 0 ? path[audio..].Replace('\\', '/') : path;
    }

    private struct Voice
    {
        public int Cue;
        public int Generation;
        public AudioBus Bus;
        public bool Loop;
        public bool Positioned;
        public Vector3 Position;
        public float Distance;
        public float Volume;
        public float Remaining;
        public float SentVolume;
        public float SentPan;
    }
}
