namespace Holdout.Engine.Audio;

/// <summary>Where a cue's volume comes from: the master volume times the slider of its bus.</summary>
public enum AudioBus
{
    /// <summary>The loops under the menu and the fight; keeps playing, lowered, while the game is paused.</summary>
    Music,

    /// <summary>Sounds of the world; paused with the game.</summary>
    Effects,

    /// <summary>Buttons and panels; follows the effects volume but plays while the game is paused.</summary>
    Interface,
}

/// <summary>
/// A named sound the game can play: one of its files picked at random each time, at a volume and pitch spread
/// a little around the authored values so repeats do not sound mechanical. A cue with a distance range is
/// placed in the world (quieter with distance, panned by where the camera sees it); <see cref="VoiceLimit"/>
/// voices at most sound at once, the nearest winning.
/// </summary>
public sealed record AudioCue
{
    public required string Name { get; init; }

    /// <summary>Full paths of the cue's files; one is chosen per play.</summary>
    public required IReadOnlyList<string> Files { get; init; }

    public AudioBus Bus { get; init; } = AudioBus.Effects;

    /// <summary>0 to 1, before the bus and master volumes.</summary>
    public float Volume { get; init; } = 1f;

    /// <summary>Each play's volume is scaled by a random factor in 1 ± this.</summary>
    public float VolumeSpread { get; init; }

    /// <summary>Each play's pitch is a random factor in 1 ± this (0.05 = five per cent either way).</summary>
    public float PitchSpread { get; init; }

    public int VoiceLimit { get; init; } = 4;

    public bool Loop { get; init; }

    /// <summary>Full volume within this many metres of the listener.</summary>
    public float MinDistance { get; init; }

    /// <summary>Silent beyond this many metres; 0 makes the cue non-positional.</summary>
    public float MaxDistance { get; init; }

    /// <summary>Seconds that must pass between two starts of the cue (a burst of pellets is one shot).</summary>
    public float Interval { get; init; }

    public bool Positional => MaxDistance > 0f;
}

/// <summary>Every cue of the game by name, in the order authored.</summary>
public sealed class AudioCatalog
{
    private readonly Dictionary<string, int> _byName = new(StringComparer.Ordinal);

    public AudioCatalog(IReadOnlyList<AudioCue> cues)
    {
        Cues = cues;
        for (var i = 0; i < cues.Count; i++)
        {
            _byName[cues[i].Name] = i;
        }
    }

    public static AudioCatalog Empty { get; } = new([]);

    public IReadOnlyList<AudioCue> Cues { get; }

    public int IndexOf(string name) => _byName.TryGetValue(name, out var i) ? i : -1;

    public AudioCue? Find(string name) => IndexOf(name) is var i and >= 0 ? Cues[i] : null;
}

/// <summary>
/// A cue named by the game's code. It resolves its index once per catalog, so playing it costs no lookup and
/// allocates nothing; keep handles in static fields.
/// </summary>
public sealed class CueHandle(string name)
{
    // One reference holds both halves, so game loops on other threads with other catalogs never see a torn pair.
    private Resolution? _resolved;

    public string Name { get; } = name;

    public int IndexIn(AudioCatalog catalog)
    {
        var resolved = Volatile.Read(ref _resolved);
        if (resolved is null || !ReferenceEquals(resolved.Catalog, catalog))
        {
            resolved = new Resolution(catalog, catalog.IndexOf(Name));
            Volatile.Write(ref _resolved, resolved);
        }

        return resolved.Index;
    }

    public override string ToString() => Name;

    private sealed record Resolution(AudioCatalog Catalog, int Index);
}
