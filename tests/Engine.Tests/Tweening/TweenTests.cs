/*
 * Plays tweens in a real GameLoop with a chosen frame length and checks the values they leave on
 * transforms, widgets and captured locals. A test builds a Rig, which holds a loop, a scene, one
 * object and that scene's TweenSystem, then starts tweens through the static Tween methods or
 * through the system. Tweens advance inside Rig.Run, so an expected value follows from the number
 * of frames played so far, the duration and the easing. The spline test evaluates CatmullRomPath
 * directly and needs no Rig. Rigs are not shared between tests, so no tween carries over from one
 * to the next.
 */
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Tweening;

namespace Holdout.Engine.Tests.Tweening;

public sealed class TweenTests
{
    /// <summary>
    /// Default step in seconds. Frame counts below read as tenths of a second: Run(3) plays 0.3 s,
    /// and a 1 s tween needs ten frames.
    /// </summary>
    private const float Frame = 0.1f;

    /// <summary>Stands in for the widgets that implement the target interfaces.</summary>
    private sealed class Widget : Component, IAlphaTarget, IColorTarget, IFillTarget, IAnchoredPositionTarget
    {
        /// <summary>
        /// Starts at 0 while the fill starts at 1, so a fade to 1 and a fill to 0 both have a full
        /// unit to cover and stand at 0.5 half way.
        /// </summary>
        public float Alpha { get; set; }

        public Color Color { get; set; } = Color.White;

        public float FillAmount { get; set; } = 1f;

        public Vector2 AnchoredPosition { get; set; }
    }

    private sealed class Rig
    {
        public Rig()
        {
            // Rigs get the same fixed argument here, so two of them start alike; the shake test
            // compares the runs of two rigs value by value.
            Loop = new GameLoop(3);
            Scene = Loop.Scenes.CreateEmpty("Tweens");
            Object = Scene.CreateObject("Crate");
            Tweens = Scene.GetSystem<TweenSystem>();
        }

        public GameLoop Loop { get; }

        public Scene Scene { get; }

        public SceneObject Object { get; }

        public Transform Transform => Object.Transform;

        public TweenSystem Tweens { get; }

        public void Run(int frames, float dt = Frame) => Loop.Run(frames, dt);
    }

    /// <summary>
    /// Compares by distance, so the tolerance covers the three axes together instead of each one
    /// apart.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Compares the angle between the two rotations instead of their components, which lets the
    /// tolerance be stated in degrees.
    /// </summary>
    private static void Near(Quaternion expected, Quaternion actual, float degrees = 0.05f) =>
        Assert.True(MathUtil.QuaternionAngle(expected, actual) <= degrees, $"expected {expected}, got {actual} ({MathUtil.QuaternionAngle(expected, actual)} degrees apart)");

    /// <summary>
    /// The values follow from the curve formulas. Quintic in-out at 0.3 is 16 * 0.3^5 = 0.03888,
    /// and at 0.8 it mirrors to 1 - 16 * 0.2^5 = 0.99488. The rows on both sides of 0.5 exercise
    /// both halves of the in-out curves, and the rows with ten frames check that the end is
    /// reached.
    /// </summary>
    public static TheoryData<Easing, int, float> EasingCases => new()
    {
        // easing, frames of 0.1 s into a 1 s tween from 0 to 1, value
        { Easing.Linear, 3, 0.3f },
        { Easing.QuadraticIn, 5, 0.25f },
        { Easing.QuadraticOut, 3, 0.51f },
        { Easing.QuadraticInOut, 2, 0.08f },
        { Easing.QuadraticInOut, 8, 0.92f },
        { Easing.CubicOut, 5, 0.875f },
        { Easing.QuinticIn, 5, 0.03125f },
        { Easing.QuinticOut, 5, 0.96875f },
        { Easing.QuinticInOut, 3, 0.03888f },
        { Easing.QuinticInOut, 5, 0.5f },
        { Easing.QuinticInOut, 8, 0.99488f },
        { Easing.SineInOut, 5, 0.5f },
        { Easing.Linear, 10, 1f },
        { Easing.QuinticInOut, 10, 1f },
    };

    [Theory]
    [MemberData(nameof(EasingCases))]
    public void Values_at_known_times_follow_the_easing(Easing easing, int frames, float expected)
    {
        var rig = new Rig();
        // Starts outside the 0 to 1 range of the expected values, so a setter that is never called
        // fails the assert.
        var value = -1f;
        rig.Tweens.Number(0f, 1f, 1f, v => value = v).WithEasing(easing);
        rig.Run(frames);
        Assert.Equal(expected, value, 4);
    }

    [Fact]
    public void A_tween_without_easing_eases_out_quadratically()
    {
        var rig = new Rig();
        rig.Transform.Position = new Vector3(0, 1, 0);
        Tween.Move(rig.Transform, new Vector3(10, 1, 0), 1f);
        rig.Run(5);
        // Half way through, quadratic-out gives 1 - 0.5 * 0.5 = 0.75, hence 7.5 of the 10 units. Y
        // is 1 at both ends and must not drift.
        Near(new Vector3(7.5f, 1, 0), rig.Transform.Position);
        Assert.Equal(Easing.QuadraticOut, Tween.DefaultEasing);
    }

    [Fact]
    public void Catmull_rom_path_passes_through_every_point_at_an_even_pace()
    {
        // The gaps between points differ on purpose: 2, 2, about 2.24 and 0.5 units. A path that
        // gave each segment an equal share of the fraction would rush the long ones and crawl
        // along the last, and fail the pace check.
        Vector3[] points = [new(0, 0, 0), new(2, 0, 0), new(2, 0, 2), new(4, 1, 2), new(4, 1, 2.5f)];
        var path = new CatmullRomPath();
        path.SetPoints(points);

        for (var i = 0; i < points.Length; i++)
        {
            Near(points[i], path.Evaluate(path.FractionAtPoint(i)), 1e-5f);
        }

        Near(points[0], path.Evaluate(0f));
        Near(points[^1], path.Evaluate(1f));

        // Equal steps of fraction cover equal stretches of curve (measured along it, corners included).
        const int Steps = 50;
        // Each of the 50 steps is summed from 20 short chords. One chord per step would cut the
        // corners and come out shorter there, although the pace along the curve is even.
        const int Fine = 20;
        var arcs = new float[Steps];
        for (var i = 0; i < Steps; i++)
        {
            for (var j = 0; j < Fine; j++)
            {
                var a = (i + (j / (float)Fine)) / Steps;
                var b = (i + ((j + 1) / (float)Fine)) / Steps;
                arcs[i] += Vector3.Distance(path.Evaluate(a), path.Evaluate(b));
            }
        }

        var mean = arcs.Average();
        // Each stretch may differ from the mean by 2 percent, which leaves room for the numeric
        // length measurement inside the path and for the chords used here.
        Assert.All(arcs, arc => Assert.InRange(arc, mean * 0.98f, mean * 1.02f));
    }

    [Fact]
    public void A_path_move_starts_where_the_object_is_goes_through_the_points_and_can_face_ahead()
    {
        var rig = new Rig();
        Vector3[] points = [new(5, 5, 0), new(10, 0, 0)];
        rig.Transform.Position = Vector3.Zero;
        // Smallest distance to the middle point seen in any frame, gathered by the EachFrame
        // callback; it starts at the largest float so that the first sample replaces it.
        var closest = float.MaxValue;
        Tween.MoveAlong(rig.Transform, points, 1f).WithEasing(Easing.Linear).OrientAlongPath()
            .EachFrame(() => closest = MathF.Min(closest, Vector3.Distance(rig.Transform.Position, points[0])));

        // Small frames are needed here: 0.05 s is 5 percent of the way, where the curve is still
        // climbing towards (5, 5, 0) and the forward axis must point up and right.
        rig.Run(5, 0.01f);
        Assert.True(rig.Transform.Forward.Y > 0.3f, "climbing towards the top point");
        Assert.True(rig.Transform.Forward.X > 0.3f);
        rig.Run(100, 0.01f);

        Near(points[1], rig.Transform.Position);
        // The curve is at least 14.1 units long (two chords of 7.07), so one frame of 0.01 s
        // covers roughly 0.15 units and some sample lands within about half of that from the
        // point.
        Assert.True(closest < 0.1f, $"passed {closest} from the middle point");

        // A path that lists the start point itself (a grenade's arc) moves the same way.
        var twin = rig.Scene.CreateObject("Twin").Transform;
        var reference = rig.Scene.CreateObject("Reference").Transform;
        Tween.MoveAlong(twin, [Vector3.Zero, new(5, 5, 0), new(10, 0, 0)], 1f).WithEasing(Easing.Linear);
        Tween.MoveAlong(reference, points, 1f).WithEasing(Easing.Linear);
        // Stops at 0.3 s, mid-curve, because both paths share their end point and would agree
        // there even if their shapes differed.
        rig.Run(3);
        Near(reference.Position, twin.Position);
    }

    [Fact]
    public void Completion_callback_runs_once_at_the_end_value_even_across_loops_and_big_frames()
    {
        var rig = new Rig();
        var done = 0;
        // 0.25 s does not divide into 0.1 s frames: the tween ends in the third frame with 0.05 s
        // left over, and the overshoot must be clamped to the end value.
        var tween = Tween.Move(rig.Transform, new Vector3(2, 0, 0), 0.25f).WithEasing(Easing.Linear).WhenDone(() => done++);
        rig.Run(1);
        Assert.True(tween.IsActive);
        // Plays three frames beyond the end, which would expose a callback that fires again.
        rig.Run(5);
        Assert.Equal(1, done);
        Near(new Vector3(2, 0, 0), rig.Transform.Position);
        Assert.False(tween.IsActive);

        // Three restarts of 0.15 s in 0.1 s frames: done once, after the 5th frame, at the end value.
        var loops = 0;
        var value = 0f;
        rig.Tweens.Number(0f, 1f, 0.15f, v => value = v).WithEasing(Easing.Linear).WithLoops(3).WhenDone(() => loops++);
        rig.Run(2);
        Assert.Equal(0.3333f, value, 3); // 0.2 s: 0.05 s into the second loop
        // Total 0.5 s against 3 * 0.15 = 0.45 s of loops. The value must be exactly 1 here, not
        // the start of a fourth loop.
        rig.Run(3);
        Assert.Equal(1, loops);
        Assert.Equal(1f, value);

        // Two ping-pong loops end where they started.
        var pong = -1f;
        rig.Tweens.Number(0f, 1f, 0.5f, v => pong = v).WithEasing(Easing.Linear).WithLoops(2, LoopMode.PingPong);
        // 0.7 s is 0.2 s into the way back, so the value is 1 - 0.2 / 0.5 = 0.6.
        rig.Run(7);
        Assert.Equal(0.6f, pong, 4);
        // Goes on to 1.2 s, past the 1 s that both loops take; the second one runs backwards, so
        // the final value is 0.
        rig.Run(5);
        Assert.Equal(0f, pong);
    }

    [Fact]
    public void An_endless_loop_keeps_playing_until_stopped()
    {
        var rig = new Rig();
        var done = 0;
        var value = 0f;
        var tween = rig.Tweens.Number(0f, 1f, 0.5f, v => value = v).WithEasing(Easing.Linear).WithLoops(-1).WhenDone(() => done++);
        // 5.3 s is ten whole loops and 0.3 s, which gives 0.3 / 0.5 = 0.6. A loop count of -1
        // means no end, so the callback has not run by then.
        rig.Run(53);
        Assert.True(tween.IsActive);
        Assert.Equal(0.6f, value, 3);
        Assert.Equal(0, done);
        // Completing takes effect inside the call: the end value is set and the callback runs
        // without another frame.
        tween.Stop(complete: true);
        Assert.Equal(1, done);
        Assert.Equal(1f, value);
    }

    [Fact]
    public void Stop_leaves_the_value_or_completes_it_and_old_handles_cannot_touch_a_reused_tween()
    {
        var rig = new Rig();
        var done = 0;
        var a = Tween.Move(rig.Transform, new Vector3(10, 0, 0), 1f).WithEasing(Easing.Linear).WhenDone(() => done++);
        rig.Run(3);
        // A plain stop keeps the value reached, 0.3 of 10 units, and skips the callback. The three
        // further frames show that nothing moves the object afterwards.
        a.Stop();
        rig.Run(3);
        Near(new Vector3(3, 0, 0), rig.Transform.Position);
        Assert.Equal(0, done);
        Assert.False(a.IsActive);

        var b = Tween.Move(rig.Transform, new Vector3(0, 0, 0), 1f).WithEasing(Easing.Linear).WhenDone(() => done++);
        rig.Run(1);
        // The first call jumps to the end and runs the callback. The second finds a handle that is
        // no longer active and must do nothing, so done stays at 1.
        b.Stop(complete: true);
        b.Stop(complete: true);
        Assert.Equal(1, done);
        Near(Vector3.Zero, rig.Transform.Position);

        // c reuses the pooled object a and b had; their handles must not reach it.
        var c = Tween.Scale(rig.Transform, 2f, 1f);
        // Neither handle is active any more, so these calls must have no effect. The asserts below
        // check that c still runs, is not paused and has begun to change the scale.
        a.Stop();
        b.Pause();
        rig.Run(1);
        Assert.True(c.IsActive);
        Assert.False(c.IsPaused);
        Assert.NotEqual(a, c);
        Assert.NotEqual(Vector3.One, rig.Transform.LocalScale);
    }

    [Fact]
    public void Stop_by_target_reaches_only_that_target_and_stop_all_reaches_every_tween()
    {
        var rig = new Rig();
        var other = rig.Scene.CreateObject("Other");
        var widget = rig.Object.AddComponent<Widget>();
        var completed = new List<string>();
        Tween.Move(rig.Transform, Vector3.One, 1f).WhenDone(() => completed.Add("move"));
        Tween.Fade(widget, 1f, 1f).WhenDone(() => completed.Add("fade"));
        Tween.Move(other.Transform, Vector3.One, 1f).WhenDone(() => completed.Add("other"));
        rig.Run(1);

        // A component as target selects the tweens on that component alone. The move on the same
        // object's transform goes on, and the return value counts the tweens stopped.
        Assert.Equal(1, rig.Tweens.StopTarget(widget, complete: true));
        Assert.Equal(new[] { "fade" }, completed);
        Assert.Equal(1f, widget.Alpha);
        Assert.True(rig.Tweens.IsTweening(rig.Transform));

        Tween.Fill(widget, 0f, 1f);
        // A scene object as target takes in its transform and its components, here the move and
        // the fill. The move on the other object is the one left over.
        Assert.Equal(2, rig.Tweens.StopTarget(rig.Object)); // everything on the object, no callbacks
        Assert.False(rig.Tweens.IsTweening(rig.Transform));
        Assert.Equal(1, rig.Tweens.ActiveCount);

        Tween.Scale(rig.Transform, 3f, 1f);
        // Counts the move on the other object and the new scale. The frames that follow check that
        // neither comes back or reports completion.
        Assert.Equal(2, rig.Tweens.StopAll());
        rig.Run(3);
        Assert.Equal(0, rig.Tweens.ActiveCount);
        Assert.Equal(new[] { "fade" }, completed);
    }

    [Fact]
    public void Paused_tweens_and_their_delays_hold_and_resume_where_they_were()
    {
        var rig = new Rig();
        var climber = rig.Scene.CreateObject("Climber");
        var single = Tween.Move(rig.Transform, new Vector3(1, 0, 0), 1f).WithEasing(Easing.Linear);
        Tween.Move(climber.Transform, new Vector3(0, 1, 0), 1f).WithEasing(Easing.Linear);
        Tween.Scale(climber.Transform, 2f, 1f).WithEasing(Easing.Linear).WithDelay(0.5f);
        rig.Run(3);

        single.Pause();
        // Counts two because a tween still waiting out its delay is paused as well.
        Assert.Equal(2, rig.Tweens.PauseTarget(climber.Transform));
        // One second of paused time, enough for the moves to finish and for the delay to run out
        // if pausing failed.
        rig.Run(10);
        Near(new Vector3(0.3f, 0, 0), rig.Transform.Position);
        Near(new Vector3(0, 0.3f, 0), climber.Transform.Position);
        Near(Vector3.One, climber.Transform.LocalScale);
        Assert.True(single.IsPaused);

        single.Resume();
        rig.Tweens.ResumeTarget(climber.Transform);
        // These 0.4 s first use up the 0.2 s left of the delay and then play 0.2 s of the scale
        // from 1 to 2, giving 1.2.
        rig.Run(4); // 0.7 s played in all; the delayed scale has played 0.2 s
        Near(new Vector3(0.7f, 0, 0), rig.Transform.Position);
        Near(new Vector3(0, 0.7f, 0), climber.Transform.Position);
        Near(new Vector3(1.2f), climber.Transform.LocalScale);

        rig.Tweens.PauseAll();
        rig.Run(2);
        rig.Tweens.ResumeAll();
        // Adds the missing 0.3 s to the 0.7 s already played. Had the two paused frames counted,
        // the position would be the same, as the tween stops at its end.
        rig.Run(3);
        Near(new Vector3(1, 0, 0), rig.Transform.Position);
    }

    [Fact]
    public void A_tween_whose_target_is_destroyed_ends_silently()
    {
        var rig = new Rig();
        var widget = rig.Scene.CreateObject("Panel").AddComponent<Widget>();
        var calls = 0;
        // A frame adds 100 and a completion adds 1, so one number tells which callback ran and how
        // often.
        Tween.Move(rig.Transform, Vector3.One, 1f).WhenDone(() => calls++).EachFrame(() => calls += 100);
        Tween.Tint(widget, Color.Red, 1f).WhenDone(() => calls++);
        // The widget is passed as the owner although the setter ignores it, which ties the life of
        // this tween to the widget.
        Tween.Number(widget, 0f, 1f, 1f, _ => { }).WhenDone(() => calls++);
        rig.Run(1);
        Assert.Equal(100, calls);
        // Capturing starts before the objects are destroyed, so an error logged while the system
        // drops their tweens would show up in the entries.
        using var log = Log.Capture();

        rig.Scene.DestroyImmediate(rig.Object);
        rig.Scene.DestroyImmediate(widget); // the component alone; its object lives on
        // Two seconds, twice the duration, so a tween that outlived its target would have reached
        // its completion callback.
        rig.Run(20);

        Assert.Equal(100, calls);
        Assert.Equal(0, rig.Tweens.ActiveCount);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Start_values_are_read_when_the_delay_ends_and_relative_ends_add_to_them()
    {
        var rig = new Rig();
        rig.Transform.Position = new Vector3(2, 0, 0);
        // The end is the start plus (1, 0, 0), with the start taken after 0.3 s. At 0.6 s the
        // tween has played 0.3 of 0.5 s: 4 + 0.6 = 4.6. A start read at creation would lead to 3
        // instead of 5.
        Tween.Move(rig.Transform, new Vector3(1, 0, 0), 0.5f).AsRelative().WithDelay(0.3f).WithEasing(Easing.Linear);
        rig.Run(2);
        rig.Transform.Position = new Vector3(4, 0, 0); // moved by someone else during the delay
        rig.Run(4); // 0.3 s played from where the delay found it
        Near(new Vector3(4.6f, 0, 0), rig.Transform.Position);
        rig.Run(5);
        Near(new Vector3(5, 0, 0), rig.Transform.Position);
    }

    [Fact]
    public void Rotations_turn_by_angles_beyond_a_whole_turn_and_to_face_a_point()
    {
        var rig = new Rig();
        var shine = rig.Transform;
        // 800 degrees is two whole turns and 80. Half way it stands at 400, which looks like 40,
        // and at the end it looks like 80.
        Tween.RotateBy(shine, new Vector3(0, 0, 800), 2f).WithEasing(Easing.Linear);
        rig.Run(10);
        Near(MathUtil.FromEulerDegrees(new Vector3(0, 0, 400)), shine.Rotation);
        rig.Run(10);
        Near(MathUtil.FromEulerDegrees(new Vector3(0, 0, 80)), shine.Rotation);

        var soldier = rig.Scene.CreateObject("Soldier", new Vector3(1, 0, 1)).Transform;
        // The point lies straight along X from the soldier at (1, 0, 1), so the forward axis must
        // end on UnitX.
        Tween.TurnToFace(soldier, new Vector3(5, 0, 1), 0.25f);
        var heli = rig.Scene.CreateObject("Heli").Transform;
        var yaw = MathUtil.FromYawDegrees(90);
        Tween.Rotate(heli, yaw, 0.5f).WithEasing(Easing.QuinticInOut);
        rig.Run(2);
        // At 0.2 of 0.5 s the quintic curve has covered only 16 * 0.4^5 = 0.164 of the turn, so
        // the object must still be well away from its final yaw.
        Assert.True(MathUtil.QuaternionAngle(yaw, heli.Rotation) > 1f);
        rig.Run(3);
        Near(Vector3.UnitX, soldier.Forward);
        Near(yaw, heli.Rotation);
    }

    [Fact]
    public void Punch_springs_back_to_the_start_scale_and_only_overshoots_as_far_as_its_elasticity()
    {
        var rig = new Rig();
        var stiff = rig.Scene.CreateObject("Stiff").Transform;
        var min = float.MaxValue;
        var max = float.MinValue;
        // The punch adds up to 1 to a scale of 1, so the peak stays at or below 2, and the swing
        // back at 0.3 of that stays at or above 0.7. The second punch has 0 there and must not
        // drop below its start scale.
        Tween.ScalePunch(rig.Transform, Vector3.One, 0.4f, 2, 0.3f).WithEasing(Easing.Linear)
            .EachFrame(() => (min, max) = (MathF.Min(min, rig.Transform.LocalScale.X), MathF.Max(max, rig.Transform.LocalScale.X)));
        var stiffMin = float.MaxValue;
        Tween.ScalePunch(stiff, new Vector3(0.5f), 0.4f, 3, 0f).WithEasing(Easing.Linear)
            .EachFrame(() => stiffMin = MathF.Min(stiffMin, stiff.LocalScale.X));

        // 0.45 s, just past the 0.4 s duration, in steps small enough for the callbacks to catch
        // the peaks.
        rig.Run(45, 0.01f);
        Near(Vector3.One, rig.Transform.LocalScale);
        Near(Vector3.One, stiff.LocalScale);
        Assert.InRange(max, 1.8f, 2f);
        Assert.InRange(min, 0.7f, 0.9f); // swings back at most 0.3 of the punch
        Assert.Equal(1f, stiffMin, 5);
    }

    [Fact]
    public void Shake_stays_within_its_strength_ends_where_it_began_and_replays_identically()
    {
        // Builds a fresh rig on each call, so both runs start from the same state and can be
        // compared sample by sample.
        static List<Quaternion> Shake()
        {
            var rig = new Rig();
            var chest = rig.Transform;
            chest.LocalRotation = MathUtil.FromYawDegrees(30);
            var seen = new List<Quaternion>();
            Tween.RotationShake(chest, new Vector3(0, 0, 20), 1f, 30, 90, fadeOut: true).WithEasing(Easing.Linear)
                .EachFrame(() => seen.Add(chest.LocalRotation));
            rig.Run(70, 1f / 60f);
            Near(MathUtil.FromYawDegrees(30), chest.LocalRotation);
            return seen;
        }

        var first = Shake();
        var start = MathUtil.FromYawDegrees(30);
        var widest = first.Max(q => MathUtil.QuaternionAngle(start, q));
        // The lower bound proves that the chest really shakes; the upper one is the strength of 20
        // degrees plus a little rounding.
        Assert.InRange(widest, 5f, 20.01f);
        // Compares the recorded rotations in order and without a tolerance, so any randomness in
        // the shake has to repeat exactly.
        Assert.Equal(first, Shake());
    }

    [Fact]
    public void Widget_targets_take_fade_tint_fill_and_anchored_position()
    {
        var rig = new Rig();
        var w = rig.Object.AddComponent<Widget>();
        // A start away from zero shows that the move reads the current value: half way from (0,
        // -100) to (40, 0) is (20, -50).
        w.AnchoredPosition = new Vector2(0, -100);
        Tween.Fade(w, 1f, 1f).WithEasing(Easing.Linear);
        Tween.Tint(w, new Color(1, 0, 0, 0), 1f).WithEasing(Easing.Linear);
        Tween.Fill(w, 0f, 1f).WithEasing(Easing.Linear);
        Tween.MoveAnchored(w, new Vector2(40, 0), 1f).WithEasing(Easing.Linear);
        rig.Run(5);

        Assert.Equal(0.5f, w.Alpha, 4);
        Assert.Equal(new Color(1, 0.5f, 0.5f, 0.5f), w.Color);
        Assert.Equal(0.5f, w.FillAmount, 4);
        Assert.Equal(new Vector2(20, -50), w.AnchoredPosition);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_other_tweens_go_on()
    {
        var rig = new Rig();
        var value = 0f;
        // Ends, and throws, in the first of the five frames, so the other tween has to survive the
        // exception and four more frames.
        rig.Tweens.Number(0f, 1f, 0.1f, _ => { }).WhenDone(() => throw new InvalidOperationException("callback broke"));
        rig.Tweens.Number(0f, 1f, 1f, v => value = v).WithEasing(Easing.Linear);
        using var log = Log.Capture();
        rig.Run(5);
        Assert.Equal(0.5f, value, 4);
        Assert.Contains(log.Errors, e => e.Contains("callback broke", StringComparison.Ordinal));
        // The tween that threw is gone from the system; the one still counted is half way through
        // its second.
        Assert.Equal(1, rig.Tweens.ActiveCount);
    }

    [Fact]
    public void Bad_arguments_are_refused_with_a_clear_message()
    {
        var rig = new Rig();
        var ex = Assert.Throws<ArgumentOutOfRangeException>(() => Tween.Move(rig.Transform, Vector3.One, -1f));
        // The wording is part of the test, so a change to the message has to be made here too.
        Assert.Contains("duration must be 0 s or more", ex.Message, StringComparison.Ordinal);
        Assert.Throws<ArgumentOutOfRangeException>(() => Tween.Scale(rig.Transform, 2f, 1f).WithLoops(0));
        // NaN needs a case of its own: it compares false with any number, so a check for "less
        // than zero" alone would let it pass.
        Assert.Throws<ArgumentOutOfRangeException>(() => Tween.Scale(rig.Transform, 2f, 1f).WithDelay(float.NaN));
        Assert.Throws<ArgumentException>(() => Tween.MoveAlong(rig.Transform, ReadOnlySpan<Vector3>.Empty, 1f));

        // A zero duration jumps to the end on the next step.
        var done = false;
        Tween.Move(rig.Transform, new Vector3(0, 3, 0), 0f).WhenDone(() => done = true);
        rig.Run(1);
        Assert.True(done);
        Near(new Vector3(0, 3, 0), rig.Transform.Position);
    }
}
