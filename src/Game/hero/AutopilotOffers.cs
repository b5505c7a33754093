using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.UI;

/// <summary>
/// The autopilot's offer skills: it taps a side offer a moment after it pops up, takes both cards from a chest
/// and the free upgrade, continues past the panel of received rewards, and walks over bonus crates when no
/// zombie is near.
/// </summary>
public sealed partial class Autopilot
{
    /// <summary>How long a person looks at an offer or a panel before tapping.</summary>
    public float OfferThinkSeconds { get; set; } = 0.8f;

    /// <summary>Crates within this reach are walked to when it is safe.</summary>
    public float CrateRadius { get; set; } = 18f;

    /// <summary>Offer buttons and panel buttons tapped so far.</summary>
    public int OffersTapped { get; private set; }

    /// <summary>Crates walked into so far.</summary>
    public int CratesTaken { get; private set; }

    private bool _tapIsCard;
    private UiButton? _offerTarget;
    private float _offerTimer;
    private float _untilOffersSearch;
    private InGameAdsView? _offers;
    private RewardChestView? _chest;
    private FreeUpgradeForAdView? _free;
    private readonly List<BonusCrate> _crates = [];
    private BonusCrate? _crateTarget;

    /// <summary>Taps what an offer or panel asks for; true while a panel is on screen, so the hero is left alone meanwhile.</summary>
    private bool UpdateOfferTap(UiJoystick? joystick)
    {
        var dt = GameLoop.Current?.Time.DeltaTime ?? 0f;
        if (_offers is null || _offers.IsDestroyed)
        {
            _untilOffersSearch -= dt;
            if (_untilOffersSearch > 0f)
            {
                return false;
            }

            _untilOffersSearch = 1f;
            _offers = Scene.FindComponent<InGameAdsView>();
            _chest = Scene.FindComponent<RewardChestView>();
            _free = Scene.FindComponent<FreeUpgradeForAdView>();
            if (_offers is null)
            {
                return false;
            }
        }

        var panel = true;
        UiButton? wanted = null;
        if (_offers.RevenuesShown)
        {
            wanted = _offers.ContinueButton;
        }
        else if (_chest is { IsShown: true } chest)
        {
            wanted = chest.GetAllButton;
        }
        else if (_free is { IsShown: true } free)
        {
            wanted = free.TakeButton;
        }
        else
        {
            panel = false;
            wanted = OfferedButton(_offers.HelicopterButton) ?? OfferedButton(_offers.RandomButton) ?? OfferedButton(_offers.SoldiersButton);
        }

        if (wanted is null || !wanted.IsInteractable)
        {
            _offerTarget = null;
            return panel;
        }

        if (panel && joystick is { IsPressed: true })
        {
            joystick.SimulateRelease();
        }

        if (!ReferenceEquals(wanted, _offerTarget))
        {
            _offerTarget = wanted;
            _offerTimer = OfferThinkSeconds;
        }

        _offerTimer -= dt;
        if (_offerTimer <= 0f && wanted.Rect.ScreenRect.Width > 0f && _tap == TapStep.Idle)
        {
            if (joystick is { IsPressed: true })
            {
                joystick.SimulateRelease();
            }

            _tapAt = wanted.Rect.ScreenRect.Center;
            Scene.Loop.Input.ScriptPointer(_tapAt, true);
            _tap = TapStep.Down;
            _tapTimer = TapHoldSeconds;
            _tapIsCard = false;
            _offerTarget = null;
        }

        return panel || _tap != TapStep.Idle;
    }

    private static UiButton? OfferedButton(Template.Scripts.Ads.AdsButtonView? view) =>
        InGameAdsView.IsOffered(view) ? view!.GetComponent<UiButton>() : null;

    /// <summary>The way to a crate lying within reach, or null.</summary>
    private Vector3? CrateDirection(Vector3 me)
    {
        if (_crateTarget is { IsWaiting: true } target && MathUtil.FlatDistance(me, target.Transform.Position) < CrateRadius)
        {
            return Toward(me, target);
        }

        if (_crateTarget is not null)
        {
            if (_crateTarget.IsParked)
            {
                CratesTaken++;
            }

            _crateTarget = null;
        }

        _crates.Clear();
        Scene.FindComponents(_crates);
        var bestDistance = CrateRadius;
        foreach (var c in _crates)
        {
            var d = MathUtil.FlatDistance(me, c.Transform.Position);
            if (c.IsWaiting && d < bestDistance)
            {
                bestDistance = d;
                _crateTarget = c;
            }
        }

        return _crateTarget is null ? null : Toward(me, _crateTarget);
    }

    private Vector3 Toward(Vector3 me, BonusCrate crate)
    {
        TryToward(me, crate.Transform.Position, out var way);
        return MathUtil.SafeNormalize(way + InsideBounds(me));
    }
}
