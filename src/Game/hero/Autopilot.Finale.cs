using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Platform;
using Holdout.Engine.UI;
using Template.Scripts.UI.WinLose;

/// <summary>The level's end as a person plays it: out of the boss's marked circles, into the landed helicopter, and the taps on the end screens.</summary>
public sealed partial class Autopilot
{
    /// <summary>Metres kept between the hero and the edge of a marked danger circle.</summary>
    public float DangerMargin { get; set; } = 1f;

    private readonly List<BossDamageArea> _areas = [];
    private readonly List<GroundArrow> _arrows = [];
    private readonly List<Earthquake> _waves = [];
    private readonly List<SniperShot> _shots = [];
    private readonly Holdout.Engine.Navigation.NavPath _toHeli = new();

    /// <summary>Taps the revive offer's revive button; false when the offer is not up or something else takes the tap.</summary>
    public bool TapRevive() => Scene.FindComponent<ReviveView>() is { } view && Tap(view._adButton);

    /// <summary>Taps the revive offer's decline button (shown two seconds into the offer).</summary>
    public bool TapDecline() => Scene.FindComponent<ReviveView>() is { } view && Tap(view._closeAdButton);

    /// <summary>Taps the finish screen's continue button.</summary>
    public bool TapContinue() => Scene.FindComponent<FinishView>() is { } view && Tap(view._nextButton);

    /// <summary>Taps Continue on the panel of received rewards; false when the panel is not up.</summary>
    public bool TapReceivedContinue() => Scene.FindComponent<InGameAdsView>() is { RevenuesShown: true } view && Tap(view.ContinueButton);

    public bool TapReplay() => Scene.FindComponent<FinishView>() is { } view && Tap(view._restartButton);

    public bool TapDoubleEarn() => Scene.FindComponent<FinishView>() is { } view && Tap(view._doubleEarnButton);

    /// <summary>Along a walkable path (round the house and the scenery), straight when the level has no navigation grid.</summary>
    private Vector3 TowardsOnFoot(Vector3 me, Vector3 target)
    {
        var goal = target;
        if (Scene.TryGetSystem<Holdout.Engine.Navigation.NavigationSystem>() is { Grid: not null } nav
            && nav.FindPath(me, target, _toHeli) is Holdout.Engine.Navigation.NavPathStatus.Complete or Holdout.Engine.Navigation.NavPathStatus.Partial)
        {
            var corners = _toHeli.Corners;
            for (var i = 0; i < corners.Length; i++)
            {
                goal = corners[i];
                if (MathUtil.FlatDistance(me, goal) > 0.5f)
                {
                    break;
                }
            }
        }

        var to = goal - me;
        to.Y = 0f;
        return to.LengthSquared() > 1e-4f ? Vector3.Normalize(to) : Vector3.UnitZ;
    }

    /// <summary>A tap at the button's centre: it counts only when the button is what the pointer would hit there.</summary>
    private bool Tap(UiButton? button)
    {
        if (button is null || !button.SceneObject.ActiveInHierarchy || UiSystem.Of(Scene) is not { } ui)
        {
            return false;
        }

        ui.Layout(force: false);
        var hit = ui.Raycast(button.Rect.ScreenRect.Center);
        if (hit is null || !(ReferenceEquals(hit.SceneObject, button.SceneObject) || hit.Transform.IsChildOf(button.Transform)))
        {
            return false;
        }

        return button.Click();
    }

    /// <summary>Out of a marked circle first; once the helicopter has landed, into it; otherwise null (the default play).</summary>
    private Vector3? DecideFinale()
    {
        var me = Transform.Position;
        me.Y = 0f;
        _areas.Clear();
        Scene.FindComponents(_areas);
        var away = Vector3.Zero;
        foreach (var area in _areas)
        {
            var centre = area.Transform.Position;
            var radius = area.Transform.LocalScale.X * 0.5f;
            var to = me - new Vector3(centre.X, 0f, centre.Z);
            var d = to.Length();
            if (d < radius + DangerMargin)
            {
                away += d > 1e-3f ? to / d : Vector3.UnitX;
            }
        }

        // Once the helicopter is down the run for it comes first: stepping aside from every glob a crowd of
        // snipers sends could keep the hero dodging for ever while the evacuation crowd grows.
        var heli = Scene.FindComponent<Helicopter>() is { Arrived: true, HeroAboard: false } landed ? landed : null;
        away += OffMarkedLines(me, dodgeShots: heli is null);
        if (away != Vector3.Zero)
        {
            return Vector3.Normalize(away);
        }

        return heli is not null ? TowardsOnFoot(me, heli.Transform.Position) : null;
    }

    /// <summary>
    /// Sideways off a boss's painted arrow and out of the path of a travelling earthquake, and out of the spot a
    /// sniper's glob is flying to: the way a player steps aside from what is marked.
    /// </summary>
    private Vector3 OffMarkedLines(Vector3 me, bool dodgeShots)
    {
        var away = Vector3.Zero;
        _arrows.Clear();
        Scene.FindComponents(_arrows);
        foreach (var arrow in _arrows)
        {
            if (arrow.InUse)
            {
                away += OffLine(me, arrow.Transform.Position, arrow.Transform.Forward, arrow.Reach + 1f, (arrow.Width * 0.5f) + DangerMargin + 1f);
            }
        }

        _waves.Clear();
        Scene.FindComponents(_waves);
        foreach (var wave in _waves)
        {
            if (wave.IsTravelling)
            {
                away += OffLine(me, wave.Transform.Position, wave.Transform.Forward, 12f, 1.5f + DangerMargin);
            }
        }

        if (!dodgeShots)
        {
            return away;
        }

        _shots.Clear();
        Scene.FindComponents(_shots);
        foreach (var shot in _shots)
        {
            var to = me - MathUtil.Flat(shot.LandingPoint);
            var d = to.Length();
            if (shot.IsFlying && d < 0.8f + DangerMargin)
            {
                away += d > 1e-3f ? to / d : Vector3.UnitX;
            }
        }

        return away;
    }

    /// <summary>Across a marked band from <paramref name="start"/> along <paramref name="forward"/>, away from its middle.</summary>
    private static Vector3 OffLine(Vector3 me, Vector3 start, Vector3 forward, float length, float halfWidth)
    {
        var along = MathUtil.SafeNormalize(MathUtil.Flat(forward));
        var to = MathUtil.Flat(me - start);
        var t = Vector3.Dot(to, along);
        if (t < -1f || t > length)
        {
            return Vector3.Zero;
        }

        var side = to - (along * t);
        var d = side.Length();
        if (d >= halfWidth)
        {
            return Vector3.Zero;
        }

        return d > 1e-3f ? side / d : new Vector3(along.Z, 0f, -along.X);
    }
}

/// <summary>What the autopilot answers on the end screens.</summary>
public enum EndScreenChoice
{
    /// <summary>Revive by video; continue from the finish screen.</summary>
    Revive,

    /// <summary>Decline the revive; continue from the finish screen.</summary>
    Decline,

    /// <summary>Leave the screens to someone else.</summary>
    None,
}

/// <summary>
/// Answers the revive offer and the finish screen for the autopilot, through the same taps a player makes, after
/// a moment's thought. It lives beside the hero's autopilot because the hero is hidden or down when the screens come.
/// </summary>
public sealed class EndScreenPilot : Component
{
    private float _waited;
    private ReviveView? _revive;
    private FinishView? _finish;
    private Autopilot? _pilot;

    public EndScreenChoice Choice { get; set; } = EndScreenChoice.Revive;

    /// <summary>Seconds a screen is looked at before it is answered.</summary>
    public float ThinkSeconds { get; set; } = 1.5f;

    /// <summary>Leave the finish screen by its replay button, so the level is played again (long runs).</summary>
    public bool Replay { get; set; }

    /// <summary>Also take the finish screen's doubling video before continuing.</summary>
    public bool DoubleEarnings { get; set; } = true;

    protected override void OnUpdate()
    {
        // The screens and the hero's autopilot live as long as the level: looked up once.
        _pilot ??= Scene.FindComponent<Autopilot>(includeInactive: true);
        _revive ??= Scene.FindComponent<ReviveView>(includeInactive: true);
        _finish ??= Scene.FindComponent<FinishView>(includeInactive: true);
        if (Choice == EndScreenChoice.None || _pilot is not { } pilot)
        {
            return;
        }

        // A sponsored video on the desktop's simulated service: watched to its end, then closed with its button.
        if (PlatformServices.Current?.Ads is SimulatedAdMediation { Overlay.Visible: true } ads)
        {
            if (ads.Overlay.CountdownFinished)
            {
                ads.Overlay.Close();
            }

            return;
        }

        var revive = _revive;
        var finish = _finish;
        var waiting = revive is { TakesTaps: true } || finish is { IsShown: true };
        if (!waiting)
        {
            _waited = 0f;
            return;
        }

        _waited += Time.DeltaTime;
        if (_waited < ThinkSeconds)
        {
            return;
        }

        // A reward taken just before the end is shown over the end screens, as it would be to a person: its
        // panel is answered first, or it keeps every tap off the screen beneath it.
        if (pilot.TapReceivedContinue())
        {
            _waited = 0f;
            return;
        }

        if (revive is { TakesTaps: true })
        {
            if (Choice == EndScreenChoice.Revive ? pilot.TapRevive() : pilot.TapDecline())
            {
                _waited = 0f;
            }

            return;
        }

        if (finish!.WaitingForVideo || (DoubleEarnings && pilot.TapDoubleEarn()))
        {
            _waited = 0f;
            return;
        }

        if (Replay ? pilot.TapReplay() : pilot.TapContinue())
        {
            Choice = EndScreenChoice.None;
        }
    }
}
