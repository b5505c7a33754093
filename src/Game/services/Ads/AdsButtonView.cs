using System.Globalization;
using Holdout.Engine.Core;
using Holdout.Engine.Rendering;
using Holdout.Engine.UI;

namespace Template.Scripts.Ads;

/// <summary>
/// The count and label of an offer button. Offers grant their reward without a video, so the button always
/// shows its plain picture, never the video mark. The picture is the graphic of the button on this object.
/// </summary>
public sealed class AdsButtonView : Component
{
    public UiText? _text;
    public UiText? _additionalText;

    /// <summary>The picture with the video mark; kept for the layout, never shown.</summary>
    public Sprite? _adImage;

    public Sprite? _nonAdImage;

    // Countdowns call this every frame; the number is formatted only when it (or the text) changed.
    private int _shownTime;
    private string? _shownString;

    /// <summary>Shows <paramref name="time"/> as a whole number.</summary>
    public void UpdateText(int time)
    {
        if (_text is not null && (time != _shownTime || !ReferenceEquals(_text.Text, _shownString)))
        {
            _shownString = time.ToString(CultureInfo.InvariantCulture);
            _shownTime = time;
            _text.Text = _shownString;
        }

        SetupImage();
    }

    public void UpdateAdditionalText(string text)
    {
        if (_additionalText is not null)
        {
            _additionalText.Text = text;
        }

        SetupImage();
    }

    /// <summary>Puts the plain picture on the button.</summary>
    public void SetupImage()
    {
        var picture = GetComponent<UiButton>()?.Target as UiImage ?? GetComponent<UiImage>();
        if (picture is not null)
        {
            picture.Sprite = _nonAdImage;
        }
    }
}
