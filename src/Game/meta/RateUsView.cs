/*
 * Shows and hides a star rating panel through the OpenRateUs signal, whose handler also pauses or
 * resumes the game. Each Star hands its press to RateUsView, which repaints the row and binds the
 * rate button to an action for that choice. OnSyncStart has to run before a press counts, because
 * it gives the stars their panel. Sending a rating stores 1 under RateUsId, while declining leaves
 * that value untouched.
 */
using Holdout.Engine.Core;
using Holdout.Engine.Platform;
using Holdout.Engine.Rendering;
using Holdout.Engine.Tweening;
using Holdout.Engine.UI;
using Template.Scripts.Analytics;

/// <summary>
/// The rate-us panel: one to five stars, a rate button that the first star makes clickable, and a no-thanks
/// button shown after two seconds. A top rating opens the store page from the settings file.
/// </summary>
public sealed partial class RateUsView : InjectedComponent
{
    public const string RateUsId = PrefsKeys.RateUs;

    [In]
    private WaitSystem _waitSystem = null!;

    [In]
    private AnalyticsHandler _analyticsHandler = null!;

    internal List<Star> _stars = [];
    internal Sprite _checkedStar = new("star");
    internal Sprite _uncheckedStar = new("star_empty");
    internal UiButton? _rateUsButton;
    internal UiButton? _noThanksButton;
    internal UiGroup? _canvasGroup;

    /// <summary>The store page; the settings file's when not set here.</summary>
    internal string? _androidURL;

    /// <summary>Kept for the other store; not used.</summary>
    internal string? _iosURL;

    /// <summary>
    /// One-based, for display through Rating; the rate button's actions carry their own number and
    /// do not read this.
    /// </summary>
    private int _rating;

    public bool IsShown { get; private set; }

    /// <summary>The stars chosen, 0 before the first.</summary>
    public int Rating => _rating;

    public override void OnSyncStart()
    {
        _signalBus.Sub<OpenRateUs>(OnOpenRateUs);
        _noThanksButton?.Clicked.Set(NoThanks);
        _noThanksButton?.SceneObject.SetActive(false);
        if (_rateUsButton is not null)
        {
            _rateUsButton.Interactable = false;
        }

        // Hidden directly rather than by firing OpenRateUs(false), so no Pause signal goes out at
        // scene start.
        if (_canvasGroup is not null)
        {
            _canvasGroup.Alpha = 0f;
            _canvasGroup.Interactable = false;
            _canvasGroup.BlocksTaps = false;
        }

        foreach (var star in _stars)
        {
            star._rateUsView = this;
            star.SetupSprite(_uncheckedStar);
        }

        // The two seconds run from scene start, not from the panel's opening.
        _waitSystem.WaitRoutine(2f, () => _noThanksButton?.SceneObject.SetActive(true));
    }

    private void OnOpenRateUs(OpenRateUs signal)
    {
        IsShown = signal.show;
        _signalBus.Fire(new Pause(signal.show));
        if (_canvasGroup is { } group)
        {
            // Ends a fade still in progress, so that closing during the fade-in does not leave two
            // tweens driving the same alpha.
            Tween.Of(group).StopTarget(group);
            Tween.Fade(group, signal.show ? 1f : 0f, 1f);
            // Input switches at once, while the fade takes a second: a closing panel stops taking
            // taps before it is invisible.
            group.Interactable = signal.show;
            group.BlocksTaps = signal.show;
        }
    }

    public void NoThanks()
    {
        _signalBus.Fire(new OpenRateUs(false));
        _analyticsHandler.RateUs("new_player", 0);
    }

    public void ClickedOnStar(Star star)
    {
        var index = _stars.IndexOf(star);
        // IndexOf gives -1 for a star outside the list; without a rate button the stars are not
        // repainted either.
        if (index < 0 || _rateUsButton is null)
        {
            return;
        }

        _rating = index + 1;
        _rateUsButton.Interactable = true;
        _rateUsButton.Clicked.Clear();
        for (var i = 0; i < _stars.Count; i++)
        {
            // Fills up to the pressed star: the third of five has index 2, so 0 to 2 are checked,
            // 3 and 4 are empty and the rating is 3.
            _stars[i].SetupSprite(i <= index ? _checkedStar : _uncheckedStar);
        }

        if (index == _stars.Count - 1)
        {
            _rateUsButton.Clicked.Set(() =>
            {
                SettingsHandler.OpenAddress(_androidURL ?? PlatformServices.Current?.Settings.StorePageUrl);
                Prefs.SetInt(RateUsId, 1);
                _signalBus.Fire(new OpenRateUs(false));
                _analyticsHandler.RateUs("new_player", 5);
            });
        }
        else
        {
            // The action captures this value, so the third star reports 3.
            var rating = index + 1;
            _rateUsButton.Clicked.Set(() =>
            {
                _signalBus.Fire(new OpenRateUs(false));
                _analyticsHandler.RateUs("new_player", rating);
                Prefs.SetInt(RateUsId, 1);
            });
        }
    }
}

/// <summary>One star of the rate-us panel: a button that passes its press on to the panel.</summary>
public sealed class Star : Component
{
    internal RateUsView? _rateUsView;
    private UiImage? _image;
    private UiButton? _button;

    protected override void OnCreate()
    {
        _image = GetComponent<UiImage>();
        _button = GetComponent<UiButton>();
        _button?.Clicked.Add(Pressed);
    }

    public void Pressed() => _rateUsView?.ClickedOnStar(this);

    public void SetupSprite(Sprite sprite)
    {
        // Looked up here as well, since the panel may set a sprite before OnCreate has run.
        _image ??= GetComponent<UiImage>();
        if (_image is not null)
        {
            _image.Sprite = sprite;
        }
    }
}
