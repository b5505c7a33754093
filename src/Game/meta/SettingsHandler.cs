using Holdout.Engine.Core;
using Holdout.Engine.Input;
using Holdout.Engine.Platform;
using Holdout.Engine.Tweening;
using Holdout.Engine.UI;
using Template.Scripts.UI;

/// <summary>
/// The settings panel: pauses the game while open, switches vibration, opens the privacy policy, restarts the
/// level or goes home. On a computer Escape (and the window being minimised or losing focus) opens it too; the
/// rows of the desktop (focus pause, window mode) sit in <see cref="_rows"/> with the rest.
/// </summary>
public sealed partial class SettingsHandler : InjectedComponent
{
    public const string HapticId = PrefsKeys.Haptic;

    /// <summary>1 (the default) pauses the game when the window loses focus.</summary>
    public const string PauseOnFocusLossId = PrefsKeys.PauseOnFocusLoss;

    internal List<Canvas> _otherCanvases = [];

    /// <summary>The privacy policy's address; the settings file's when not set here.</summary>
    internal string? _url;

    internal SceneObject? _view;

    /// <summary>The panel's box: a release outside it closes the panel.</summary>
    internal UiRect? _panel;
    internal SceneObject? _root;
    internal UiButton? _settingsButton;
    internal UiButton? _hapticOn;
    internal UiButton? _hapticOff;
    internal UiButton? _homeButton;
    internal UiButton? _restartButton;
    internal UiButton? _privacyButton;
    internal UiButton? _closeButton;
    internal UiButton? _focusPauseButton;
    internal UiText? _damageNumbersText;
    internal UiButton? _damageNumbersButton;
    internal UiText? _focusPauseText;
    internal UiButton? _windowModeButton;
    internal UiText? _windowModeText;

    /// <summary>The "3D resolution" switch: each tap moves on to the next choice.</summary>
    internal UiButton? _renderScaleButton;
    internal UiText? _renderScaleText;

    /// <summary>The window-mode row, left out where there is no window.</summary>
    internal SceneObject? _windowModeRow;

    /// <summary>The list the panel's rows stand in, for rows added later.</summary>
    internal SceneObject? _rows;

    /// <summary>The main menu's pages: Escape there goes back before it opens the panel.</summary>
    internal MainMenuView? _menuView;

    internal Color _onColor = new(0.31f, 0.75f, 0.35f, 1f);
    internal Color _offColor = new(0.3f, 0.34f, 0.42f, 1f);

    private bool _isOpen;
    private bool _canClick = true;
    private bool _levelRunning;
    private bool _windowFullscreen;

    public static bool IsHaptic
    {
        get => Prefs.GetInt(HapticId) != 1;
        set => Prefs.SetInt(HapticId, value ? 0 : 1);
    }

    public static bool PauseOnFocusLoss
    {
        get => Prefs.GetInt(PauseOnFocusLossId, 1) != 0;
        set => Prefs.SetInt(PauseOnFocusLossId, value ? 1 : 0);
    }

    public bool IsOpen => _isOpen;

    public bool CanClick => _canClick;

    private bool IsMenu => Scene.BuildIndex == 1;

    public override void OnSyncStart()
    {
        CloseView();
        UpdateView();
        if (!IsMenu)
        {
            _root?.SetActive(false);
        }

        _settingsButton?.Clicked.Set(OpenView);
        _hapticOn?.Clicked.Set(HapticOn);
        _hapticOff?.Clicked.Set(HapticOff);
        _homeButton?.Clicked.Set(Home);
        _restartButton?.Clicked.Set(RestartLevel);
        _privacyButton?.Clicked.Set(OpenPrivacyPolicy);
        _closeButton?.Clicked.Set(CloseView);
        _focusPauseButton?.Clicked.Set(() =>
        {
            PauseOnFocusLoss = !PauseOnFocusLoss;
            UpdateView();
        });
        _damageNumbersButton?.Clicked.Set(() =>
        {
            DamageTextCreator.IsOn = !DamageTextCreator.IsOn;
            UpdateView();
        });
        _windowModeButton?.Clicked.Set(() => WindowControl.For(Scene.Loop)?.RequestToggle());
        _renderScaleButton?.Clicked.Set(NextRenderScale);

        // Restart and home belong to a level; the menu's panel has nothing to leave.
        _restartButton?.SceneObject.SetActive(!IsMenu);
        _homeButton?.SceneObject.SetActive(!IsMenu);
        (_windowModeRow ?? _windowModeButton?.SceneObject)?.SetActive(WindowControl.For(Scene.Loop) is not null);
    }

    [Sub]
    private void OnShowRewardAfterInter(ShowRewardAfterInter signal) => _canClick = !signal.show;

    [Sub]
    private void OnOpenRateUs(OpenRateUs signal) => _canClick = !signal.show;

    [Sub]
    private void OnStartLevel(OnStartLevel signal)
    {
        _levelRunning = true;
        _root?.SetActive(true);
    }

    [Sub]
    private void OnFinish(FinishSignal signal)
    {
        _levelRunning = false;
        _root?.SetActive(false);
        if (_isOpen)
        {
            // The finish screen takes over; the pause it may hold is not lifted by the panel going away.
            _view?.SetActive(false);
            foreach (var canvas in _otherCanvases)
            {
                canvas.Enabled = true;
            }

            _isOpen = false;
        }
    }

    /// <summary>The settings button's action: opens the panel (pausing the game), or closes it when open.</summary>
    public void OpenView()
    {
        if (!_canClick)
        {
            return;
        }

        if (_isOpen)
        {
            CloseView();
            return;
        }

        _signalBus.Fire(new Pause(true));
        _view?.SetActive(true);
        foreach (var canvas in _otherCanvases)
        {
            canvas.Enabled = false;
        }

        _isOpen = true;
        UpdateView();
        Log.Info("Settings opened");
    }

    public void CloseView()
    {
        if (_isOpen)
        {
            Log.Info("Settings closed");
        }

        _signalBus.Fire(new Pause(false));
        _view?.SetActive(false);
        foreach (var canvas in _otherCanvases)
        {
            canvas.Enabled = true;
        }

        _isOpen = false;
    }

    public void HapticOff()
    {
        IsHaptic = false;
        UpdateView();
    }

    public void HapticOn()
    {
        IsHaptic = true;
        UpdateView();
    }

    /// <summary>Each vibration control offers the opposite of the current state.</summary>
    public void UpdateView()
    {
        var on = IsHaptic;
        SetActive(_hapticOn, !on);
        SetActive(_hapticOff, on);
        SetToggle(_focusPauseButton, _focusPauseText, PauseOnFocusLoss);
        SetToggle(_damageNumbersButton, _damageNumbersText, DamageTextCreator.IsOn);
        if (_renderScaleText is not null && PlatformServices.Current?.Display is { } display)
        {
            var label = DisplaySettings.Label(display.RenderScale);
            if (_renderScaleText.Text != label)
            {
                _renderScaleText.Text = label;
            }
        }

        if (WindowControl.For(Scene.Loop) is { } window && (window.IsFullscreen != _windowFullscreen || _windowModeText is { Text.Length: 0 }))
        {
            _windowFullscreen = window.IsFullscreen;
            SetToggle(_windowModeButton, _windowModeText, _windowFullscreen);
        }
    }

    /// <summary>Moves the "3D resolution" on to its next choice (auto, 100, 75, 50 %, then auto again).</summary>
    public void NextRenderScale()
    {
        if (PlatformServices.Current?.Display is not { } display)
        {
            return;
        }

        var choices = DisplaySettings.Choices;
        var at = 0;
        for (var i = 0; i < choices.Count; i++)
        {
            if (choices[i] == display.RenderScale)
            {
                at = i;
            }
        }

        display.RenderScale = choices[(at + 1) % choices.Count];
        UpdateView();
    }

    public void Home()
    {
        LeaveLevel();
        Scene.Loop.Scenes.Load(1);
    }

    public void RestartLevel()
    {
        LeaveLevel();
        Scene.Loop.Scenes.Load(Scene.BuildIndex);
    }

    public void OpenPrivacyPolicy() => OpenAddress(_url ?? PlatformServices.Current?.Settings.PrivacyPolicyUrl);

    /// <summary>Opens a configured address in the browser; an empty or unsafe one is refused with a log line.</summary>
    public static bool OpenAddress(string? url)
    {
        if (string.IsNullOrEmpty(url))
        {
            Log.Warning("No web address is configured for this link.");
            return false;
        }

        if (!WebAddress.TryParse(url, out _, out var problem))
        {
            Log.Warning($"A link was not opened: {problem}");
            return false;
        }

        return PlatformServices.Current?.Browser.Open(url) ?? false;
    }

    protected override void OnApplicationPause(bool paused)
    {
        // A minimised or left window stops the level behind the open panel, as the player expects to find it.
        if (paused && _levelRunning && !_isOpen)
        {
            OpenView();
        }
    }

    protected override void OnUpdate()
    {
        var input = Scene.Loop.Input;
        if (!input.WasKeyPressed(Key.Escape))
        {
            return;
        }

        // Escape steps back out of the menu's other pages first, as their back button does.
        if (_menuView is not null && _menuView.Shown != MenuID.Main && !_isOpen)
        {
            _menuView.Back();
        }
        else if (_isOpen || _levelRunning || IsMenu)
        {
            OpenView();
        }
    }

    protected override void OnLateUpdate()
    {
        if (!_isOpen)
        {
            return;
        }

        // A release outside the panel closes it, as on a phone; a tap on the panel's own buttons does not, nor one
        // whose pointer was read on the panel when last down (the move that took it off may have come after it).
        var pointer = Scene.Loop.Input.Pointer;
        if (pointer.WentUp && _panel is not null && !_panel.ScreenRect.Contains(pointer.Position) && !_panel.ScreenRect.Contains(pointer.LastHeldPosition) && !UiHelper.IsOnUi(_settingsButton))
        {
            CloseView();
        }

        UpdateView();
    }

    private void LeaveLevel()
    {
        _signalBus.Fire(new DeleteSavedGameplayData());
        _signalBus.Fire(new TriggerLoseAnalytics("leave"));
        Tween.Of(Transform).StopAll();
    }

    /// <summary>A switch of a row: "ON" in the on colour, "OFF" in the off colour.</summary>
    private void SetToggle(UiButton? button, UiText? text, bool on)
    {
        var label = on ? "ON" : "OFF";
        if (text is not null && !ReferenceEquals(text.Text, label))
        {
            text.Text = label;
        }

        if (button?.SceneObject.GetComponent<UiImage>() is { } image)
        {
            image.Color = on ? _onColor : _offColor;
        }
    }

    private static void SetActive(UiButton? button, bool active)
    {
        if (button is not null && button.SceneObject.ActiveSelf != active)
        {
            button.SceneObject.SetActive(active);
        }
    }
}
