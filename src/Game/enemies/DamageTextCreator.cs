using System.Numerics;
using Holdout.Engine.Core;

/// <summary>
/// Shows the hero's hits as floating numbers over the zombies, from a pool of <see cref="DamageText"/>s made from
/// its blueprint. A killing hit reads larger and in a warm colour. The player can switch the numbers off in the
/// settings ("DamageNumbers" = 0).
/// </summary>
public partial class DamageTextCreator : InjectedComponent
{
    /// <summary>At most this many numbers float at once; a further hit takes over the oldest.</summary>
    public const int MaxShown = 40;

    // The looks of a hit's number and a killing hit's, handed in by the level's builder.
    internal Color _hitColor = Color.White;
    internal float _hitSize = 1f;
    internal Color _killColor = Color.White;
    internal float _killSize = 1f;

    /// <summary>Above the zombie's top, so the number does not cover its face.</summary>
    public const float HeadRoom = 0.35f;

    // Number strings made once each, so a hit allocates nothing once its figure was seen.
    private const int CachedNumbers = 1000;
    private static readonly string?[] Numbers = new string?[CachedNumbers];

    internal Blueprint<DamageText>? _damageText;

    private readonly List<DamageText> _idle = [];
    private readonly List<DamageText> _shown = [];
    private int _spread;

    /// <summary>Whether the player wants damage numbers (on unless switched off in the settings).</summary>
    public static bool IsOn
    {
        get => Prefs.GetInt(PrefsKeys.DamageNumbers, 1) != 0;
        set => Prefs.SetInt(PrefsKeys.DamageNumbers, value ? 1 : 0);
    }

    /// <summary>Numbers floating now.</summary>
    public int ShownCount => _shown.Count;

    /// <summary>Numbers made so far (shown and idle).</summary>
    public int CreatedCount => _shown.Count + _idle.Count;

    /// <summary>A hit of the hero's: its damage over <paramref name="top"/> (the top of the zombie), unless switched off.</summary>
    public void ShowDamage(Vector3 top, int damage, bool killed)
    {
        if (damage <= 0 || !IsOn)
        {
            return;
        }

        // A little sideways step from hit to hit keeps a burst readable; no random draw, so seeded runs stay as they were.
        _spread = (_spread + 1) % 5;
        var at = top + new Vector3((_spread - 2) * 0.18f, HeadRoom, 0f);
        Show(at, NumberText(damage), killed ? _killColor : _hitColor, killed ? _killSize : _hitSize);
    }

    public DamageText? ShowText(Vector3 position, string text) => Show(position, text, _hitColor, _hitSize);

    public DamageText? Show(Vector3 position, string text, Color color, float size)
    {
        var number = Take();
        if (number is null)
        {
            return null;
        }

        number.ChangeText(text);
        number.Play(this, position, color, size);
        return number;
    }

    /// <summary>A number that has faded comes back here.</summary>
    internal void Return(DamageText number)
    {
        var i = _shown.IndexOf(number);
        if (i < 0)
        {
            return;
        }

        _shown.RemoveAt(i);
        _idle.Add(number);
    }

    private DamageText? Take()
    {
        DamageText? number = null;
        while (_idle.Count > 0 && number is null)
        {
            var last = _idle[^1];
            _idle.RemoveAt(_idle.Count - 1);
            if (!last.IsDestroyed)
            {
                number = last;
            }
        }

        if (number is null && _shown.Count >= MaxShown)
        {
            number = _shown[0];
            _shown.RemoveAt(0);
        }

        if (number is null)
        {
            if (_damageText is null)
            {
                return null;
            }

            number = _damageText.Create(Scene, Transform.Position);
        }

        _shown.Add(number);
        return number;
    }

    private static string NumberText(int value)
    {
        if (value >= CachedNumbers)
        {
            return value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        return Numbers[value] ??= value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
