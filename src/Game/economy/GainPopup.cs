using System.Numerics;
using Holdout.Engine.UI;

/// <summary>
/// The "+N" that rises over a counter when it grows. Gains that come while one is still rising add to it, so
/// a stream of pickups reads as one growing number rather than a flicker.
/// </summary>
public sealed class GainPopup
{
    public const float Seconds = 0.9f;

    public const float Rise = 50f;

    private readonly UiText? _text;
    private readonly Vector2 _start;
    private int _gain;
    private float _left;

    public GainPopup(UiText? text)
    {
        _text = text;
        if (text is not null)
        {
            _start = text.Rect.AnchoredPosition;
            text.Color = text.Color with { A = 0f };
        }
    }

    public int Gain => _left > 0f ? _gain : 0;

    public void Add(int amount)
    {
        if (_text is null || amount <= 0)
        {
            return;
        }

        _gain = _left > 0f ? _gain + amount : amount;
        _left = Seconds;
        _text.Text = "+" + _gain.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Place(0f);
    }

    public void Tick(float dt)
    {
        if (_left <= 0f)
        {
            return;
        }

        _left = MathF.Max(0f, _left - dt);
        Place(1f - (_left / Seconds));
    }

    private void Place(float t)
    {
        _text!.Rect.AnchoredPosition = _start + new Vector2(0f, -Rise * t);
        _text.Color = _text.Color with { A = _left > 0f ? MathF.Min(1f, _left / (Seconds * 0.4f)) : 0f };
    }
}
