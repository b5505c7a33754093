using Holdout.Engine.Storage;

namespace Holdout.Engine.Audio;

/// <summary>
/// The player's volumes (master, music, effects, each 0 to 1) and whether sound mutes while the window is in
/// the background, kept in the preference store (in the data folder) as whole percentages. Setting a value
/// stores it at once; the store writes it to disk at the end of the frame.
/// </summary>
public sealed class VolumeSettings
{
    public const string MasterKey = "audioMasterVolume";
    public const string MusicKey = "audioMusicVolume";
    public const string EffectsKey = "audioEffectsVolume";
    public const string MuteOnFocusLossKey = "audioMuteOnFocusLoss";

    public const int DefaultMaster = 80;
    public const int DefaultMusic = 60;
    public const int DefaultEffects = 90;

    private readonly PreferenceStore? _store;
    private float _master;
    private float _music;
    private float _effects;
    private bool _muteOnFocusLoss;

    /// <summary>Reads the saved values from <paramref name="store"/> (defaults where none); null keeps them in memory.</summary>
    public VolumeSettings(PreferenceStore? store)
    {
        _store = store;
        _master = Read(MasterKey, DefaultMaster);
        _music = Read(MusicKey, DefaultMusic);
        _effects = Read(EffectsKey, DefaultEffects);
        _muteOnFocusLoss = (store?.GetInt(MuteOnFocusLossKey, 1) ?? 1) != 0;
    }

    /// <summary>Bumps with every change, so a view can tell it must redraw.</summary>
    public int Version { get; private set; }

    public float Master
    {
        get => _master;
        set => Write(ref _master, MasterKey, value);
    }

    public float Music
    {
        get => _music;
        set => Write(ref _music, MusicKey, value);
    }

    public float Effects
    {
        get => _effects;
        set => Write(ref _effects, EffectsKey, value);
    }

    public bool MuteOnFocusLoss
    {
        get => _muteOnFocusLoss;
        set
        {
            if (value == _muteOnFocusLoss)
            {
                return;
            }

            _muteOnFocusLoss = value;
            _store?.SetInt(MuteOnFocusLossKey, value ? 1 : 0);
            Version++;
        }
    }

    private float Read(string key, int fallback) => Math.Clamp(_store?.GetInt(key, fallback) ?? fallback, 0, 100) / 100f;

    private void Write(ref float field, string key, float value)
    {
        // Whole percentages: what is stored is what is shown, and a slider dragged back lands on the same value.
        var percent = (int)MathF.Round(Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f) * 100f);
        if ((int)MathF.Round(field * 100f) == percent)
        {
            return;
        }

        field = percent / 100f;
        _store?.SetInt(key, percent);
        Version++;
    }
}
