using System.Collections;
using System.Globalization;
using Holdout.Engine.Core;
using Holdout.Engine.Tweening;
using Holdout.Engine.UI;

/// <summary>
/// The daily reward panel of the main menu: a cycle of seven days, the day's reward claimed on the first visit of
/// a day. Consecutive days of the month advance the cycle; a missed day, a day going backwards or the turn of a
/// month restart it at day 1. The day counts when the panel opens, so leaving before the claim forfeits it. When
/// the panel is done the rest of the menu loads (<see cref="LoadSaves"/>).
/// </summary>
public sealed partial class DailyRewardUI : InjectedComponent
{
    public const int Days = 7;

    public const string DayLabelFormat = "DAY {0}";

    private static readonly WaitSeconds SkipDelay = new(0.2f);

    [In]
    private MoneySystem? _moneySystem;

    internal DailyRewardConfig _config = new();
    internal List<RewardItem> _rewardItems = [];
    internal UiButton? _claimButton;
    internal UiGroup? _canvasGroup;

    private int _currentDayId;
    private bool _claimed;

    /// <summary>The day index offered now (0 to 6).</summary>
    public int CurrentDayId => _currentDayId;

    /// <summary>False on a visit after the day was counted: the panel is skipped.</summary>
    public bool IsOffering { get; private set; }

    /// <summary>Day of the month (1 to 31) on which the panel last counted a day; 0 = never.</summary>
    public static int LastDay
    {
        get => Prefs.GetInt(PrefsKeys.LastDayReward);
        set => Prefs.SetInt(PrefsKeys.LastDayReward, value);
    }

    /// <summary>The cycle index (0 to 6) counted on <see cref="LastDay"/>.</summary>
    public static int LastDayID
    {
        get => Prefs.GetInt(PrefsKeys.LastDayRewardID);
        set => Prefs.SetInt(PrefsKeys.LastDayRewardID, value);
    }

    public override void OnSyncAfterStart()
    {
        CalculateDay();
        SetupData();
        _signalBus.Fire(new StartNotification(NotificationType.DailyReward, false, 0f));
    }

    /// <summary>Counts today (by the platform clock's day of the month) and chooses the day offered, or skips the panel.</summary>
    public void CalculateDay()
    {
        var today = TimeManager.Clock.Now.Day;
        var last = LastDay;
        if (last != 0 && today == last)
        {
            IsOffering = false;
            if (_canvasGroup is not null)
            {
                _canvasGroup.Alpha = 0f;
                _canvasGroup.Interactable = false;
                _canvasGroup.BlocksTaps = false;
            }

            StartRoutine(LoadSavesSoon());
            return;
        }

        var offered = last != 0 && today - last == 1 ? LastDayID + 1 : 0;

        // A stored index out of the cycle (a damaged store) restarts it rather than offering a day that does not exist.
        if (offered is >= Days or < 0)
        {
            offered = 0;
        }

        LastDay = today;
        LastDayID = offered;
        _currentDayId = offered;
        IsOffering = true;
    }

    public void SetupData()
    {
        for (var i = 0; i < _rewardItems.Count; i++)
        {
            var reward = i < _config.rewardList.Count ? _config.rewardList[i] : null;
            _rewardItems[i].SetupBlock(reward, string.Format(CultureInfo.InvariantCulture, DayLabelFormat, i + 1), i == _currentDayId, i < _currentDayId);
        }

        _claimButton?.Clicked.Set(Claim);
    }

    /// <summary>Grants the offered day's reward once, then closes the panel.</summary>
    public void Claim()
    {
        if (_claimed || !IsOffering)
        {
            return;
        }

        _claimed = true;
        if (_currentDayId < _config.rewardList.Count)
        {
            HandleRewards(_config.rewardList[_currentDayId]);
        }

        Close();
    }

    public void HandleRewards(Reward reward)
    {
        Log.Info($"Daily reward claimed: {reward.Name}.");
        switch (reward.RewardType)
        {
            case RewardType.Tokens:
                _moneySystem?.Add(reward.TokensCount);
                _signalBus.Fire(new UpdateMoneyView(_moneySystem?.PlayerMoney ?? 0));
                break;
            case RewardType.Items:
                if (reward.ReceivedObject is { } item)
                {
                    SaveSystem.Instance.AddNewObject(SaveType.Items, item.ID, 0, false);
                }

                _signalBus.Fire(default(RedrawAssets));
                break;
            case RewardType.Skins:
                SaveSystem.Instance.AddNewObject(SaveType.Skins, reward.ReceivedSkinID, 0, true);
                _signalBus.Fire(default(RedrawAssets));
                break;
        }
    }

    public void Close()
    {
        if (_canvasGroup is not null)
        {
            _canvasGroup.Interactable = false;
            _canvasGroup.BlocksTaps = false;
            Tween.Fade(_canvasGroup, 0f, 0.3f).WithEasing(Easing.Linear);
        }

        _signalBus.Fire(default(LoadSaves));
    }

    private IEnumerator LoadSavesSoon()
    {
        yield return SkipDelay;
        _signalBus.Fire(default(LoadSaves));
    }
}

/// <summary>One day block of the daily reward panel.</summary>
public sealed class RewardItem : Component
{
    internal UiText? _dayText;
    internal SceneObject? _highlight;
    internal SceneObject? _checked;
    internal SceneObject? _tokensBlock;
    internal UiImage? _tokenIcon;
    internal UiText? _tokensCount;
    internal SceneObject? _itemBlock;
    internal UiImage? _itemBackground;
    internal UiImage? _itemImage;
    internal SceneObject? _skinBlock;
    internal UiImage? _skinImage;
    internal UiImage? _skinBackground;
    internal UiText? _skinName;

    private static readonly WaitSeconds FlickStep = new(1f);
    private Routine? _flick;

    public bool IsCurrent { get; private set; }

    public bool IsChecked { get; private set; }

    public void SetupBlock(Reward? reward, string dayText, bool isCurrent, bool isChecked)
    {
        IsCurrent = isCurrent;
        IsChecked = isChecked;
        if (_dayText is not null)
        {
            _dayText.Text = dayText;
        }

        _highlight?.SetActive(isCurrent);
        _checked?.SetActive(isChecked);
        StopRoutine(_flick);
        _flick = isCurrent ? StartRoutine(Flick()) : null;
        var type = reward?.RewardType ?? RewardType.Tokens;
        _tokensBlock?.SetActive(type == RewardType.Tokens);
        _itemBlock?.SetActive(type == RewardType.Items);
        _skinBlock?.SetActive(type == RewardType.Skins);
        if (reward is null)
        {
            return;
        }

        switch (type)
        {
            case RewardType.Skins:
                SetSprite(_skinImage, reward.SkinImg);
                if (_skinBackground is not null)
                {
                    _skinBackground.Color = reward.SkinBgColor;
                }

                if (_skinName is not null)
                {
                    _skinName.Text = reward.SkinName;
                }

                break;
            case RewardType.Items:
                SetSprite(_itemBackground, reward.ObjectBackground);
                if (_itemBackground is not null && reward.ObjectBackground is not null)
                {
                    // A frame picture is drawn in its own colours.
                    _itemBackground.Color = Color.White;
                }

                SetSprite(_itemImage, reward.ReceivedObject?.Image);
                break;
            default:
                SetSprite(_tokenIcon, reward.TokenImage);
                if (_tokensCount is not null)
                {
                    _tokensCount.Text = reward.TokensCount.ToString(CultureInfo.InvariantCulture);
                }

                break;
        }
    }

    private static void SetSprite(UiImage? image, Holdout.Engine.Rendering.Sprite? sprite)
    {
        if (image is not null && sprite is not null)
        {
            image.Sprite = sprite;
        }
    }

    private IEnumerator Flick()
    {
        while (true)
        {
            Tween.Scale(Transform, 1.1f, 1f).WithEasing(Easing.Linear);
            yield return FlickStep;
            yield return FlickStep;
            Tween.Scale(Transform, 0.9f, 1f).WithEasing(Easing.Linear);
            yield return FlickStep;
            yield return FlickStep;
        }
    }
}
