/*
 * Plays the lootbox reveal as one timed routine driven by the TriggerBoxOpen signal. A signal with
 * Show set resets the view, fades the group in, shakes the chest, swaps in the open sprite and
 * then brings out frame, item, name and stats; a signal without it fades the group out. Close does
 * not hide the group itself: it fires the hiding signal, which comes back through the same
 * subscription. Each new signal stops the routine before it, so two reveals never write to the
 * same elements.
 */
using System.Collections;
using System.Globalization;
using Holdout.Engine.Core;
using Holdout.Engine.Tweening;
using Holdout.Engine.UI;

/// <summary>
/// The reveal of a lootbox: the closed chest shakes, opens, and the item comes out with its name, rarity frame and
/// first-stage stats; the close button hands the menu back (<see cref="OnCollectedItemFromBox"/>).
/// </summary>
public sealed partial class LootboxOpenView : InjectedComponent
{
    /// <summary>
    /// Longer than the 0.2 second fade-in, so the group is fully visible before the chest starts to
    /// shake.
    /// </summary>
    private static readonly WaitSeconds Settle = new(0.3f);
    /// <summary>
    /// Matches the 1 second given to the rotation shake; change both together, or the chest opens
    /// too early or stands idle.
    /// </summary>
    private static readonly WaitSeconds ShakeTime = new(1f);
    private static readonly WaitSeconds Step = new(0.1f);
    private static readonly WaitSeconds TapHint = new(0.5f);

    [In]
    private FramesHandler? _framesHandler;

    internal UiGroup? _group;
    internal UiImage? _chest;
    internal UiImage? _itemImage;
    internal UiImage? _itemFrame;
    internal UiText? _name;
    internal UiText? _stats;
    internal UiText? _tapToContinue;
    internal UiButton? _closeButton;

    private Routine? _trigger;


    public override void OnSyncStart()
    {
        _closeButton?.Clicked.Add(Close);
        _signalBus.Sub<TriggerBoxOpen>(OnTriggerBoxOpen);
        if (_group is not null)
        {
            _group.Alpha = 0f;
            _group.Interactable = false;
            _group.BlocksTaps = false;
        }
    }

    public void Close()
    {
        // Locked first: the group takes 0.25 seconds to fade, and a second tap in that time would
        // fire the collected signal again.
        if (_closeButton is not null)
        {
            _closeButton.Interactable = false;
        }

        _signalBus.Fire(new TriggerBoxOpen(false, string.Empty, ItemRarity.Basic, null, null, null, 0, 0, 0));
        _signalBus.Fire(default(OnCollectedItemFromBox));
        _signalBus.Fire(new ShowMainMenuNavigationButtons(false, true));
    }

    private void OnTriggerBoxOpen(TriggerBoxOpen signal)
    {
        // Matters when the box is closed before the hint appears: the old routine would otherwise
        // wait out TapHint and switch the hint on in a view that is fading away.
        StopRoutine(_trigger);
        _trigger = StartRoutine(Trigger(signal));
    }

    private IEnumerator Trigger(TriggerBoxOpen box)
    {
        if (_group is null)
        {
            yield break;
        }

        if (!box.Show)
        {
            _group.Interactable = false;
            _group.BlocksTaps = false;
            _stats?.SceneObject.SetActive(false);
            Tween.Fade(_group, 0f, 0.25f).WithEasing(Easing.Linear);
            yield break;
        }

        _group.Interactable = true;
        _group.BlocksTaps = true;
        _signalBus.Fire(new ShowMainMenuNavigationButtons(false, false));
        // Whatever the last box left on screen is hidden before the fade-in, or the previous item
        // would show beside the closed chest.
        _stats?.SceneObject.SetActive(false);
        _tapToContinue?.SceneObject.SetActive(false);
        SetShown(_itemImage, false);
        SetShown(_itemFrame, false);
        if (_name is not null)
        {
            _name.Text = string.Empty;
        }

        if (_chest is not null)
        {
            _chest.Sprite = box.ClosedBox;
            _chest.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        }

        // Stays locked until the item is out, 0.3 + 1 + 0.1 = 1.4 seconds after the start, so a
        // tap cannot cut the reveal short.
        if (_closeButton is not null)
        {
            _closeButton.Interactable = false;
        }

        if (_itemImage is not null)
        {
            _itemImage.Sprite = box.GainedObject;
        }

        if (_itemFrame is not null)
        {
            FramesHandler.Paint(_itemFrame, _framesHandler?.ReturnFrameByType_Long(box.Rarity), box.Rarity, 1f);
        }

        Tween.Fade(_group, 1f, 0.2f).WithEasing(Easing.Linear);
        yield return Settle;
        if (_stats is not null)
        {
            _stats.Text = string.Format(CultureInfo.InvariantCulture, "HEALTH {0}   DAMAGE {1}   SPEED {2}", box.Health, box.Damage, box.Speed);
        }

        if (_chest is not null)
        {
            Tween.RotationShake(_chest.Transform, new System.Numerics.Vector3(0f, 0f, 20f), 1f, 30, 90f, true).WithEasing(Easing.Linear);
        }

        yield return ShakeTime;
        if (_chest is not null)
        {
            _chest.Sprite = box.OpenBox;
        }

        SetShown(_itemFrame, true);
        yield return Step;
        _stats?.SceneObject.SetActive(true);
        SetShown(_itemImage, true);
        if (_name is not null)
        {
            _name.Text = box.Name;
        }

        if (_closeButton is not null)
        {
            _closeButton.Interactable = true;
        }

        yield return TapHint;
        _tapToContinue?.SceneObject.SetActive(true);
    }

    private static void SetShown(UiImage? image, bool shown) => image?.SceneObject.SetActive(shown);
}
