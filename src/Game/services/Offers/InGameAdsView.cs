/*
 * Connects three reward flows through the signal bus. A TriggerInGameBonuses signal becomes one of
 * three crate signals while _canTriggerInGameBonuses is set; the flag is then cleared and comes
 * back by way of TriggerBonusesCooldown and a wait. A TriggerInGameAdButton signal dresses a
 * button and starts ButtonLife, which counts down until it ends or Press stops it. Press, like the
 * card panels, sends TriggerRVRevenueContainer, whose handler shows the lines and runs their
 * Collect when the player continues. _lives holds the running routine of each button, _countdowns
 * its seconds left.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Navigation;
using Holdout.Engine.Physics;
using Holdout.Engine.Rendering;
using Holdout.Engine.Tweening;
using Holdout.Engine.UI;
using Template.Scripts.Ads;
using Template.Scripts.Analytics;

/// <summary>
/// The level's extra rewards: picks the bonus crate a dying zombie throws (one at a time, the next only a
/// cool-down after the last one left play), runs the side-offer buttons the wave driver asks for with their ten
/// second countdown, and shows the panel of rewards received. Offers grant their reward without a video; the
/// buttons are grey, and say so, while no video could be shown.
/// </summary>
public partial class InGameAdsView : InjectedComponent
{
    public const int OfferSeconds = 10;
    public const float ButtonFade = 0.25f;
    public const float PulseSeconds = 0.5f;
    public const float PulseScale = 0.95f;
    public const float FreeSpotRadius = 1f;
    public const int FreeSpotTries = 12;

    public const string HelicopterLabel = "HELICOPTER SUPPORT";
    public const string SoldiersLabel = "+{0} SOLDIERS";

    public static readonly Color Grey = new(0.8f, 0.8f, 0.8f, 1f);

    private static readonly WaitSeconds _fadeWait = new(ButtonFade);
    private static readonly WaitSeconds _pulseWait = new(PulseSeconds);
    private static readonly WaitSeconds _pausedPoll = new(0.1f);
    private const int HitBufferSize = 32;
    /// <summary>
    /// Shared by all instances and overwritten by each query, so IsFree reads and empties it before
    /// it returns.
    /// </summary>
    private static readonly Collider[] _hits = new Collider[HitBufferSize];

    [In]
    private AdsSystem? _adsSystem;

    [In]
    private AnalyticsHandler? _analyticsHandler;

    [In]
    private WaitSystem? _waitSystem;

    internal AdsButtonView? _helicopterAdButton;
    internal AdsButtonView? _randomAdButton;
    internal AdsButtonView? _soldiersAdButton;

    internal UiGroup? _youReceivedBlock;
    internal UiImage? _youReceivedImage;
    internal UiText? _youReceivedText;
    internal UiButton? _continueButton;

    internal UiGroup? _youReceivedManyBlock;
    internal UiImage? _youReceivedMany1Image;
    internal UiImage? _youReceivedMany2Image;
    internal UiText? _youReceivedMany1Text;
    internal UiText? _youReceivedMany2Text;
    internal UiButton? _continueManyButton;

    internal Sprite? _heliIconReward;
    internal Sprite? _soldiersIconReward;

    private bool _pause;

    private bool _canTriggerInGameBonuses;

    /// <summary>
    /// The running ButtonLife of each offered button. The entry lets Press or a repeated offer stop
    /// the routine; ButtonLife removes its own when it finishes.
    /// </summary>
    private readonly Dictionary<AdsButtonView, Routine> _lives = [];
    private readonly List<RVRevenue> _shown = [];
    private Action? _allowBonuses;
    private Action? _firstCooldown;

    /// <summary>A crate may be thrown by the next zombie that rolls one.</summary>
    public bool CanTriggerInGameBonuses => _canTriggerInGameBonuses;

    /// <summary>Seconds left on each offer button, 0 when it is not on show.</summary>
    public int Countdown(AdsButtonView button) => _countdowns.TryGetValue(button, out var c) ? c : 0;

    /// <summary>The lines of the panel of received rewards on show now (none while it is hidden).</summary>
    public IReadOnlyList<RVRevenue> ShownRevenues => _shown;

    public bool RevenuesShown => _shown.Count > 0;

    public AdsButtonView? HelicopterButton => _helicopterAdButton;

    public AdsButtonView? RandomButton => _randomAdButton;

    public AdsButtonView? SoldiersButton => _soldiersAdButton;

    /// <summary>
    /// Follows the same split as the panel: two lines use the block with its own button, one line
    /// or none the single block.
    /// </summary>
    public UiButton? ContinueButton => _shown.Count > 1 ? _continueManyButton : _continueButton;

    private readonly Dictionary<AdsButtonView, int> _countdowns = [];

    public override void OnSyncStart()
    {
        _signalBus.Sub<Pause>(this, OnPause);
        _signalBus.Sub<TriggerInGameBonuses>(this, OnTriggerInGameBonuses);
        _signalBus.Sub<TriggerBonusesCooldown>(this, OnTriggerBonusesCooldown);
        _signalBus.Sub<TriggerInGameAdButton>(this, OnTriggerInGameAdButton);
        _signalBus.Sub<TriggerRVRevenueContainer>(this, OnTriggerRVRevenueContainer);
        HideButton(_helicopterAdButton);
        HideButton(_randomAdButton);
        HideButton(_soldiersAdButton);
        ShowBlock(_youReceivedBlock, false);
        ShowBlock(_youReceivedManyBlock, false);
    }

    /// <summary>
    /// The first cool-down signal goes out through the wait system, so the level starts with crates
    /// barred and the first one becomes possible only after the delay.
    /// </summary>
    public override void OnSyncAfterStart() => _waitSystem?.WaitFrameRoutine(_firstCooldown ??= FireCooldown);

    /// <summary>Whether a button is on show and takes taps.</summary>
    public static bool IsOffered(AdsButtonView? button) =>
        button is not null && button.SceneObject.ActiveSelf && button.GetComponent<UiButton>() is { IsInteractable: true };

    /// <summary>
    /// A spot near <paramref name="around"/> where the hero can reach a crate: no obstacle within a unit and walkable
    /// ground; tried at random in a square that widens by a unit each time. <paramref name="fallback"/> when none is found.
    /// </summary>
    public Vector3 FindFreeSpot(Vector3 around, Vector3 fallback)
    {
        var random = Scene.Loop.Random;
        var candidate = around;
        // The first try is the exact point asked for. After attempt 0 fails, the offset is drawn
        // from -1 to 1 on x and z, after attempt 1 from -2 to 2, so the twelfth and last spot
        // tested lies at most 11 units away on each axis. The height stays that of the point asked
        // for.
        for (var attempt = 0; attempt < FreeSpotTries; attempt++)
        {
            if (IsFree(candidate))
            {
                return candidate;
            }

            var half = attempt + 1f;
            candidate = around + new Vector3(random.Range(-half, half), 0f, random.Range(-half, half));
        }

        return fallback;
    }

    private bool IsFree(Vector3 p)
    {
        // Without a navigation grid the walkable test is skipped and only the colliders decide.
        var grid = Scene.TryGetSystem<NavigationSystem>()?.Grid;
        if (grid is not null && !grid.IsWalkable(p))
        {
            return false;
        }

        // The centre sits half a unit up, so the sphere of radius 1 reaches from half a unit below
        // the point to one and a half above it.
        var n = Scene.GetSystem<PhysicsWorld>().OverlapSphere(p + new Vector3(0f, 0.5f, 0f), FreeSpotRadius, _hits);
        var free = true;
        // The loop does not stop at the first blocker, because each filled slot has to be emptied.
        // A ConstructableObject blocks only while its health is above zero.
        for (var i = 0; i < n; i++)
        {
            var o = _hits[i].SceneObject;
            _hits[i] = null!;
            if (o.Tag == "Obstacle" || o.GetComponent<House>() is not null || o.GetComponent<ConstructableObject>() is { Health: > 0f })
            {
                free = false;
            }
        }

        return free;
    }

    private void OnTriggerInGameBonuses(TriggerInGameBonuses signal)
    {
        if (!_canTriggerInGameBonuses)
        {
            return;
        }

        // Cleared before a crate signal goes out, so another dying zombie cannot bring a second
        // crate until AllowBonuses sets it again.
        _canTriggerInGameBonuses = false;

        // The crate lands on the free spot, never inside scenery where the hero could not reach it.
        var spot = FindFreeSpot(signal.crateAppearPosition, signal.initPosition);
        // The upper bound is exclusive: the draw is 0, 1 or 2, and default takes the 2.
        switch (Scene.Loop.Random.Range(0, 3))
        {
            case 0:
                _signalBus.Fire(new TriggerAdCrate(signal.initPosition, spot));
                break;
            case 1:
                _signalBus.Fire(new TriggerMagnet(signal.initPosition, spot));
                break;
            default:
                _signalBus.Fire(new TriggerDynamite(signal.initPosition, spot));
                break;
        }
    }

    private void OnTriggerBonusesCooldown(TriggerBonusesCooldown signal)
    {
        // A missing or destroyed AdsData gives a delay of 30. The delegate is made once and reused
        // for later cool-downs.
        var delay = AdsData.instance is { IsDestroyed: false } data ? data.BonusesDelay : 30;
        _waitSystem?.WaitRoutine(delay, _allowBonuses ??= AllowBonuses);
    }

    private void AllowBonuses() => _canTriggerInGameBonuses = true;

    private void FireCooldown() => _signalBus.Fire(new TriggerBonusesCooldown());

    private void OnTriggerInGameAdButton(TriggerInGameAdButton signal)
    {
        var button = signal.AdType switch
        {
            AdType.HelicopterHelp => _helicopterAdButton,
            AdType.RandomUpgrade => _randomAdButton,
            _ => _soldiersAdButton,
        };
        if (button is null || button.IsDestroyed)
        {
            return;
        }

        Sprite? icon;
        string label;
        Action reward;
        // Apart from the helicopter, the reward follows from the signal's content, not from its
        // type: a card wins over soldiers when both are given, and an offer with neither shows
        // nothing.
        if (ReferenceEquals(button, _helicopterAdButton))
        {
            icon = _heliIconReward;
            label = HelicopterLabel;
            reward = () => _signalBus.Fire(new CallHelpHelicopter());
            button.UpdateAdditionalText(string.Empty);
        }
        else if (signal.Configs is { Count: > 0 } configs)
        {
            var card = configs[Scene.Loop.Random.Range(0, configs.Count)];
            icon = card.upgradeSprite;
            label = card.upgradeText;
            reward = () => _signalBus.Fire(new HandleUpgrades(card, false));
            button.UpdateAdditionalText(string.Empty);
        }
        else if (signal.SoldiersCount > 0)
        {
            // For 3 soldiers the additional text becomes +3 and the title +3 SOLDIERS.
            var count = signal.SoldiersCount;
            var extra = "+" + count.ToString(CultureInfo.InvariantCulture);
            button.UpdateAdditionalText(extra);
            icon = _soldiersIconReward;
            label = string.Format(CultureInfo.InvariantCulture, SoldiersLabel, count);
            reward = () => _signalBus.Fire(new CreateSoldiers(count, AIType.Soldier, Vector3.Zero));
        }
        else
        {
            Log.Warning($"Side offer {signal.AdType}: neither a card nor soldiers to give; no button is shown.");
            return;
        }

        SetButtonLook(button, icon, label);
        var uiButton = button.GetComponent<UiButton>();
        if (uiButton is not null)
        {
            // The button is reused between offers; without clearing, one tap would also press for
            // the previous reward.
            uiButton.Clicked.Clear();
            var line = new RVRevenue(icon, label, reward);
            uiButton.Clicked.Add(() => Press(button, line));
        }

        // A repeated offer restarts the button: with two routines on it both would count, and the
        // older one would hide it too early.
        if (_lives.TryGetValue(button, out var old))
        {
            StopRoutine(old);
        }

        _lives[button] = StartRoutine(ButtonLife(button));
    }

    /// <summary>
    /// Wraps the reward so that it is given when the player continues, not on the tap, and hands it
    /// to the panel as a single line. ButtonLife is stopped before the button is hidden; left
    /// running, it would go on counting and put back the _countdowns entry that HideButton removes.
    /// </summary>
    private void Press(AdsButtonView button, RVRevenue line)
    {
        _signalBus.Fire(new Pause(true));
        var reward = line.Collect;
        var revenue = new RVRevenue(line.Sprite, line.Text, () =>
        {
            reward?.Invoke();
            ShowBlock(_youReceivedBlock, false);
            _signalBus.Fire(new Pause(false));
        });
        _signalBus.Fire(new TriggerRVRevenueContainer([revenue], true));
        if (_lives.Remove(button, out var life))
        {
            StopRoutine(life);
        }

        HideButton(button);
    }

    /// <summary>
    /// One count is two half-second pulses, a shrink to 0.95 and a return to 1, so ten counts take
    /// about ten unpaused seconds, with a quarter-second fade before and after. A pause holds the
    /// routine before a pulse, not in the middle of its wait.
    /// </summary>
    private IEnumerator ButtonLife(AdsButtonView button)
    {
        var group = button.GetComponent<UiGroup>();
        var uiButton = button.GetComponent<UiButton>();
        if (group is not null)
        {
            group.Alpha = 0f;
            group.Interactable = true;
            group.BlocksTaps = true;
        }

        if (uiButton is not null)
        {
            uiButton.Interactable = true;
        }

        button.SceneObject.SetActive(true);
        button.Transform.LocalScale = Vector3.One;
        Tint(button);
        if (group is not null)
        {
            Tween.Fade(group, 1f, ButtonFade);
        }

        yield return _fadeWait;
        var count = OfferSeconds;
        _countdowns[button] = count;
        button.UpdateText(count);
        while (count > 0)
        {
            while (_pause)
            {
                yield return _pausedPoll;
            }

            Tween.Scale(button.Transform, PulseScale, PulseSeconds).WithEasing(Easing.Linear);
            yield return _pulseWait;
            while (_pause)
            {
                yield return _pausedPoll;
            }

            Tween.Scale(button.Transform, 1f, PulseSeconds);
            yield return _pulseWait;
            count--;
            _countdowns[button] = count;
            button.UpdateText(count);
            // Whether a video can be shown may change while the button is up, so its look is
            // refreshed on each count.
            Tint(button);
        }

        if (group is not null)
        {
            // Input is closed before the fade-out, so an expired offer cannot be taken while it
            // disappears.
            group.Interactable = false;
            Tween.Fade(group, 0f, ButtonFade);
        }

        yield return _fadeWait;
        // The entry goes as the routine ends, so that a later offer does not try to stop a
        // finished routine.
        _lives.Remove(button);
        HideButton(button);
    }

    /// <summary>
    /// Changes only the look: with no video or no ads system the button turns grey and its note
    /// appears, but Interactable is left alone, so it can still be pressed.
    /// </summary>
    private void Tint(AdsButtonView button)
    {
        var available = _adsSystem?.IsAvailableRV() ?? false;
        if (button.GetComponent<UiButton>() is { } uiButton)
        {
            uiButton.NormalTint = available ? Color.White : Grey;
        }

        if (button.SceneObject.FindChild("NoVideo") is { } note)
        {
            note.SetActive(!available);
        }
    }

    private static void SetButtonLook(AdsButtonView button, Sprite? icon, string label)
    {
        if (button.SceneObject.FindChild("Icon")?.GetComponent<UiImage>() is { } image)
        {
            image.Sprite = icon;
        }

        if (button.SceneObject.FindChild("Title")?.GetComponent<UiText>() is { } title)
        {
            title.Text = label;
        }
    }

    private void HideButton(AdsButtonView? button)
    {
        if (button is null)
        {
            return;
        }

        _countdowns.Remove(button);
        if (button.GetComponent<UiGroup>() is { } group)
        {
            // A fade still running would write its own alpha over the zero set next, so it is
            // stopped first.
            Tween.Of(group).StopTarget(group);
            group.Alpha = 0f;
            group.Interactable = false;
        }

        button.SceneObject.SetActive(false);
    }

    private void OnTriggerRVRevenueContainer(TriggerRVRevenueContainer signal)
    {
        if (!signal.Show)
        {
            _shown.Clear();
            ShowBlock(_youReceivedBlock, false);
            ShowBlock(_youReceivedManyBlock, false);
            _signalBus.Fire(new Pause(false));
            return;
        }

        // Each panel adds a handler that holds its own lines; one left over from an earlier panel
        // would pay out that reward again.
        _continueButton?.Clicked.Clear();
        _continueManyButton?.Clicked.Clear();
        _signalBus.Fire(new Pause(true));
        var revenues = signal.Revenues;
        if (revenues is null || revenues.Count == 0)
        {
            return;
        }

        _shown.Clear();
        _shown.AddRange(revenues);
        if (revenues.Count == 1)
        {
            var line = revenues[0];
            SetLine(_youReceivedImage, _youReceivedText, line);
            ShowBlock(_youReceivedManyBlock, false);
            ShowBlock(_youReceivedBlock, true);
            _continueButton?.Clicked.Add(() =>
            {
                // The list is emptied before Collect runs, so RevenuesShown is already false for
                // code the reward calls; the handler keeps its own copy of the line. Collect may
                // itself send the hiding signal, in which case the two steps after it only repeat
                // what is done.
                _shown.Clear();
                line.Collect?.Invoke();
                ShowBlock(_youReceivedBlock, false);
                _signalBus.Fire(new Pause(false));
            });
            return;
        }

        var first = revenues[0];
        var second = revenues[1];
        SetLine(_youReceivedMany1Image, _youReceivedMany1Text, first);
        SetLine(_youReceivedMany2Image, _youReceivedMany2Text, second);
        ShowBlock(_youReceivedBlock, false);
        ShowBlock(_youReceivedManyBlock, true);
        // The rewards are paid in list order. The chest panel relies on this: its second line
        // sends the hiding signal, which must come after the first card is applied.
        _continueManyButton?.Clicked.Add(() =>
        {
            _shown.Clear();
            first.Collect?.Invoke();
            second.Collect?.Invoke();
            ShowBlock(_youReceivedManyBlock, false);
            _signalBus.Fire(new Pause(false));
        });
    }

    private static void SetLine(UiImage? image, UiText? text, RVRevenue line)
    {
        if (image is not null)
        {
            image.Sprite = line.Sprite;
        }

        if (text is not null)
        {
            text.Text = line.Text;
        }
    }

    /// <summary>
    /// Alpha, input and active state are switched together, so a hidden block cannot go on catching
    /// taps meant for what lies under it.
    /// </summary>
    private static void ShowBlock(UiGroup? block, bool show)
    {
        if (block is null)
        {
            return;
        }

        block.Alpha = show ? 1f : 0f;
        block.Interactable = show;
        block.BlocksTaps = show;
        block.SceneObject.SetActive(show);
    }

    private void OnPause(Pause signal) => _pause = signal.value;
}
