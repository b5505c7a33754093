using System.Collections;
using Holdout.Engine.Core;
using Holdout.Engine.Tweening;
using Holdout.Engine.UI;
using Template.Scripts.Ads;
using Template.Scripts.Analytics;

/// <summary>
/// What the reward chest and the free upgrade panels share: a panel group that starts hidden and fades in over the
/// level, card faces filled from the upgrade cards, a take button that shows whether a video can play now, and a
/// second, quieter button that fades in a little later.
/// </summary>
public abstract partial class CardOfferView : InjectedComponent
{
    public const float PanelFade = 0.5f;

    [Find]
    protected ChoiceController? _choiceController;

    [In]
    protected AdsSystem? _adsSystem;

    [In]
    private AnalyticsHandler? _analyticsHandler;

    internal UiGroup? _canvasGroup;
    internal Holdout.Engine.Rendering.Sprite? _nonAdImage;

    protected Routine? _setupRoutine;
    protected Routine? _fadeRoutine;

    /// <summary>The panel is on show and takes taps.</summary>
    public bool IsShown => _canvasGroup is { Interactable: true };

    public override void OnSyncStart()
    {
        if (_canvasGroup is not null)
        {
            _canvasGroup.Alpha = 0f;
            _canvasGroup.Interactable = false;
            _canvasGroup.BlocksTaps = false;
        }
    }

    internal static void Show(UiImage? image, UiText? text, ChoiceConfig? card)
    {
        if (image is not null)
        {
            image.Sprite = card?.upgradeSprite;
        }

        if (text is not null)
        {
            text.Text = card?.upgradeText ?? string.Empty;
        }
    }

    /// <summary>Touchable at once; its opacity grows by the frame time until it is fully shown.</summary>
    internal static IEnumerator FadeIn(UiButton? button)
    {
        if (button is null)
        {
            yield break;
        }

        SetButton(button, 0f, true);
        var group = button.GetComponent<UiGroup>();
        while (group is not null && group.Alpha < 1f)
        {
            yield return null;
            group.Alpha = MathF.Min(1f, group.Alpha + (GameLoop.Current?.Time.DeltaTime ?? 0f));
        }
    }

    internal static void SetButton(UiButton? button, float alpha, bool touchable)
    {
        if (button is null)
        {
            return;
        }

        if (button.GetComponent<UiGroup>() is { } group)
        {
            group.Alpha = alpha;
            group.Interactable = touchable;
            group.BlocksTaps = touchable;
        }

        button.Interactable = touchable;
    }

    /// <summary>Fades the panel in or out; only a panel on show takes taps.</summary>
    protected void FadePanel(bool open)
    {
        if (_canvasGroup is not null)
        {
            Tween.Fade(_canvasGroup, open ? 1f : 0f, PanelFade);
            _canvasGroup.Interactable = open;
            _canvasGroup.BlocksTaps = open;
        }
    }

    /// <summary>Puts the authored picture for a take without a video on the button, where one is set.</summary>
    protected void UseNonAdPicture(UiButton? button)
    {
        if (button?.Target is UiImage picture)
        {
            picture.Sprite = _nonAdImage ?? picture.Sprite;
        }
    }

    /// <summary>Greys the take button and shows its "free" note while no video can play; the take is given all the same.</summary>
    protected void MarkVideo(UiButton button)
    {
        var available = _adsSystem?.IsAvailableRV() ?? false;
        button.NormalTint = available ? Color.White : InGameAdsView.Grey;
        if (button.SceneObject.FindChild("NoVideo") is { } note)
        {
            note.SetActive(!available);
        }
    }

    /// <summary>Stops the set-up and the fade of the second button; true when the set-up was still running, so the panel is to close.</summary>
    protected bool StopOffer()
    {
        var open = _setupRoutine is not null;
        if (_setupRoutine is not null)
        {
            StopRoutine(_setupRoutine);
            _setupRoutine = null;
        }

        if (_fadeRoutine is not null)
        {
            StopRoutine(_fadeRoutine);
            _fadeRoutine = null;
        }

        return open;
    }
}
