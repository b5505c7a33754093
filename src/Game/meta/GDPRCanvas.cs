using System.Collections;
using Holdout.Engine.Core;
using Holdout.Engine.Platform;
using Holdout.Engine.Tweening;
using Holdout.Engine.UI;

/// <summary>
/// The consent dialog: links to the terms of service and the privacy policy, and an accept button; it fades in
/// when shown and out before the game goes on.
/// </summary>
public sealed class GDPRCanvas : Component
{
    public const float FadeSeconds = 0.2f;

    internal SceneObject? _container;
    internal UiGroup? _group;
    internal UiButton? _accept;
    internal UiButton? _termsOfService;
    internal UiButton? _privacyPolicy;

    /// <summary>The addresses; the settings file's when not set here.</summary>
    internal string? _termsOfServiceURL;
    internal string? _privacyPolicyURL;

    private Action? _onClickedAccept;

    public bool IsShown { get; private set; }

    protected override void OnFirstFrame()
    {
        var settings = PlatformServices.Current?.Settings;
        _privacyPolicy?.Clicked.Set(() => SettingsHandler.OpenAddress(_privacyPolicyURL ?? settings?.PrivacyPolicyUrl));
        _termsOfService?.Clicked.Set(() => SettingsHandler.OpenAddress(_termsOfServiceURL ?? settings?.TermsOfServiceUrl));
    }

    public void ShowContainer(Action onClickedAccept)
    {
        _onClickedAccept = onClickedAccept;
        _accept?.Clicked.Set(Accept);
        _container?.SetActive(true);
        IsShown = true;
        if (_group is not null)
        {
            _group.Alpha = 0f;
            _group.Interactable = true;
            Tween.Fade(_group, 1f, FadeSeconds);
        }
    }

    public void HideContainer(Action onHide)
    {
        IsShown = false;
        if (_group is null)
        {
            // Nothing to fade, but the game still goes on after the fade's time, as it does with a panel.
            StartRoutine(HideAfterFade(onHide));
            return;
        }

        _group.Interactable = false;
        Tween.Fade(_group, 0f, FadeSeconds).WhenDone(() =>
        {
            _container?.SetActive(false);
            onHide();
        });
    }

    private IEnumerator HideAfterFade(Action onHide)
    {
        yield return new WaitSeconds(FadeSeconds);
        _container?.SetActive(false);
        onHide();
    }

    /// <summary>What the accept button does.</summary>
    public void Accept()
    {
        if (IsShown)
        {
            _onClickedAccept?.Invoke();
        }
    }
}
