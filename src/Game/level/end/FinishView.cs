using System.Globalization;
using Holdout.Engine.Core;
using Holdout.Engine.Tweening;
using Holdout.Engine.UI;
using Template.Scripts.Ads;
using Template.Scripts.Analytics;

namespace Template.Scripts.UI.WinLose;

/// <summary>
/// The finish screen: the stage's picture and name, the level's figures, a sponsored video that doubles the
/// earnings, and the replay and continue buttons, either of which pays the earnings out, once.
/// </summary>
public partial class FinishView : InjectedComponent
{
    public static readonly Color Grey = new(0.8f, 0.8f, 0.8f, 1f);

    public static readonly Color VictoryColor = Color.FromHex("#f2c14e");

    public static readonly Color DefeatColor = Color.FromHex("#e25d5d");

    [In]
    private AdsSystem? _adsSystem;

    [In]
    private MoneySystem? _moneySystem;

    [In]
    private GameController? _gameController;

    [In]
    private AnalyticsHandler? _analyticsHandler;

    internal SceneObject? _view;

    internal UiImage? _stageIamge;

    internal UiText? _stageName;

    /// <summary>"Victory" or "Defeat", in its colour, over the panel.</summary>
    internal UiText? _result;

    internal UiText? _wave;

    internal UiText? _time;

    internal UiText? _kills;

    internal UiText? _earned;

    internal UiButton? _doubleEarnButton;

    internal UiButton? _restartButton;

    internal UiButton? _nextButton;

    /// <summary>Run by the continue button after the payout (leaving the level).</summary>
    internal List<Action> _onPress = [];

    /// <summary>Run by the replay button after the payout (reloading the level).</summary>
    internal List<Action> _onPressRestart = [];

    private bool _watchedAd;
    private bool _paid;
    private bool _shown;
    private int _earnedCount;
    private bool _videoAvailable;

    public bool IsShown => _shown;

    public bool WatchedAd => _watchedAd;

    /// <summary>The doubling video is running: its answer is still to come.</summary>
    public bool WaitingForVideo => _doubleEarnButton is { Interactable: false } button && button.SceneObject.ActiveSelf;

    /// <summary>What the screen pays out: the earnings, doubled after the video.</summary>
    public int Payout => _watchedAd ? _earnedCount * 2 : _earnedCount;

    public override void OnSyncStart()
    {
        _view?.SetActive(false);
        _doubleEarnButton?.Clicked.Add(OnDoubleEarn);
        _restartButton?.Clicked.Add(OnRestart);
        _nextButton?.Clicked.Add(OnCollect);
    }

    public void Show(string waves, string time, string kills, int earned, bool won = true)
    {
        _shown = true;
        if (_result is not null)
        {
            _result.Text = won ? "Victory" : "Defeat";
            _result.Color = won ? VictoryColor : DefeatColor;
        }

        _earnedCount = earned;
        var index = Scene.BuildIndex - 2;
        var stages = _gameController?.ReturnStagesConfigs();
        _view?.SetActive(true);
        if (stages is not null && index >= 0 && index < stages.Count)
        {
            if (_stageName is not null)
            {
                _stageName.Text = stages[index].StageName;
            }

            if (_stageIamge is not null)
            {
                _stageIamge.Sprite = stages[index].StageImage;
            }
        }

        SetText(_wave, "Wave " + waves);
        SetText(_time, "Time " + time);
        SetText(_kills, "Kills " + kills);
        SetText(_earned, earned.ToString(CultureInfo.InvariantCulture));
        if (_doubleEarnButton is null)
        {
            return;
        }

        if (earned == 0)
        {
            _doubleEarnButton.SceneObject.SetActive(false);
            return;
        }

        _videoAvailable = _adsSystem?.IsAvailableRV() ?? false;
        _doubleEarnButton.NormalTint = _videoAvailable ? Color.White : Grey;
    }

    /// <summary>The continue button: pays out, then leaves the level.</summary>
    public void OnCollect()
    {
        if (!PayOut())
        {
            return;
        }

        Run(_onPress);
    }

    /// <summary>The replay button: pays out, then plays the level again.</summary>
    public void OnRestart()
    {
        if (!PayOut())
        {
            return;
        }

        Run(_onPressRestart);
    }

    private void OnDoubleEarn()
    {
        if (_doubleEarnButton is null || _paid)
        {
            return;
        }

        var available = _videoAvailable && (_adsSystem?.IsAvailableRV() ?? false);
        _analyticsHandler?.AdAvailable(AdPlacements.Rewarded, AdPlacements.DoubleEarn, available);
        if (!available || _adsSystem is null)
        {
            _doubleEarnButton.SceneObject.SetActive(false);
            return;
        }

        // One request at a time: a second tap while the video runs would drop the first answer.
        _doubleEarnButton.Interactable = false;
        _analyticsHandler?.AdStarted(AdPlacements.Rewarded, AdPlacements.DoubleEarn, "start");
        _adsSystem.ShowRewarded(OnDoubleEarnVideo, AdPlacements.DoubleEarn);
    }

    private void OnDoubleEarnVideo(bool success)
    {
        _analyticsHandler?.AdWatch(AdPlacements.Rewarded, AdPlacements.DoubleEarn, success ? "watched" : "canceled");
        if (success && !_paid)
        {
            _watchedAd = true;
            SetText(_earned, (_earnedCount * 2).ToString(CultureInfo.InvariantCulture));
        }

        _doubleEarnButton?.SceneObject.SetActive(false);
    }

    /// <summary>The earnings go to the player's money once, whichever button is tapped first.</summary>
    private bool PayOut()
    {
        if (_paid || !_shown)
        {
            return false;
        }

        _paid = true;
        _moneySystem?.Add(Payout);
        Scene.GetSystem<TweenSystem>().StopAll();
        return true;
    }

    private static void Run(List<Action> actions)
    {
        for (var i = 0; i < actions.Count; i++)
        {
            actions[i]();
        }
    }

    private static void SetText(UiText? text, string value)
    {
        if (text is not null)
        {
            text.Text = value;
        }
    }
}
