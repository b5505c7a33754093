/*
 * Drives a UiJoystick with pointer, keyboard, gamepad and synthetic input, and checks its
 * direction, its handle and the press events it raises. Build makes the fixture, places the stick
 * at a known screen position and records PressChanged in a list, so a test can compare the whole
 * event history. Screen positions grow downwards while the stick's direction grows upwards, which
 * is why offsets change sign between input and expected value.
 */
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Input;
using Holdout.Engine.UI;

namespace Holdout.Engine.Tests.UI;

public class UiJoystickTests
{
    // A 400-unit base centred at (300, 1500) in a 1080 x 1920 window: range 200 pixels.
    private static readonly Vector2 Centre = new(300, 1500);

    private static (UiFixture F, UiJoystick Stick, List<bool> Events) Build(Action<UiJoystick>? configure = null)
    {
        var f = new UiFixture(1080, 1920);
        var canvas = f.Canvas();
        var stick = UiFactory.CreateJoystick(canvas.SceneObject, "Joystick", 400);
        // The anchor is the top left corner and the pivot the middle of the base, and this window
        // has a canvas scale of 1. Centre is therefore also the screen position of the stick's
        // middle.
        stick.Rect.Place(Vector2.Zero, Centre, new Vector2(400, 400), new Vector2(0.5f, 0.5f));
        // Applied before the first frame, so the stick has its settings when it is first updated.
        configure?.Invoke(stick);
        var events = new List<bool>();
        stick.PressChanged += events.Add;
        f.Frame();
        return (f, stick, events);
    }

    [Fact]
    public void A_finger_presses_steers_and_releases()
    {
        var (f, stick, events) = Build();
        var global = new List<bool>();
        // Kept in a local so that the same delegate can be removed again. OnClick is static, and a
        // handler left behind would go on receiving events from sticks in other tests; the finally
        // block removes it even when an assert fails.
        Action<bool> onClick = global.Add;
        UiJoystick.OnClick += onClick;
        try
        {
            f.Down(Centre + new Vector2(100, 0));
            Assert.Equal([true], events);
            // 100 pixels out of a range of 200 gives 0.5.
            Assert.Equal(new Vector2(0.5f, 0f), stick.Direction);

            f.MoveTo(Centre + new Vector2(0, -600)); // far above: clamped to the rim
            Assert.Equal(new Vector2(0f, 1f), stick.Direction);
            // The handle stops at the rim, 200 units up, which is negative Y in UI offsets while
            // the direction reads +1.
            Assert.Equal(new Vector2(0, -200), stick.Handle!.AnchoredPosition);

            f.Up(new Vector2(900, 100)); // lifted anywhere
            Assert.Equal([true, false], events);
            Assert.Equal([true, false], global);
            Assert.Equal(Vector2.Zero, stick.Direction);
            Assert.Equal(Vector2.Zero, stick.Handle.AnchoredPosition);

            // The base spans 100 to 500 across and 1300 to 1700 down, so this point is outside it.
            f.Down(new Vector2(900, 100)); // a press elsewhere is not ours
            Assert.False(stick.IsPressed);
        }
        finally
        {
            UiJoystick.OnClick -= onClick;
        }
    }

    [Fact]
    public void Synthetic_press_and_release_raise_the_events_at_once()
    {
        var (f, stick, events) = Build();
        // Switches the stick off and on again first, so the synthetic press also has to work on a
        // control that was re-enabled with no frame in between.
        stick.SceneObject.SetActive(false);
        stick.SceneObject.SetActive(true);

        stick.SimulatePress(new Vector2(0, 1));
        Assert.Equal([true], events);
        Assert.Equal(new Vector2(0, 1), stick.Direction);
        stick.SimulateRelease();
        Assert.Equal([true, false], events);
        Assert.Equal(Vector2.Zero, stick.Direction);

        // Hidden while held: reset without an event, as a hidden control sees no lift.
        f.Down(Centre);
        stick.SceneObject.SetActive(false);
        f.Up(Centre);
        // The third entry comes from the finger going down; neither hiding the stick nor the later
        // lift adds a fourth.
        Assert.Equal([true, false, true], events);
        Assert.False(stick.IsPressed);
    }

    /// <summary>
    /// Offsets are divided by the range of 200. 30 gives 0.15, below the dead zone of 0.2, while 60
    /// gives 0.3 and is passed on without rescaling. For (10, 190) the raw value is (0.05, 0.95),
    /// which snaps to (0, 1) with both axes on; with only X snapping, Y keeps 0.95.
    /// </summary>
    [Theory]
    [InlineData(0.2f, false, false, 30f, 0f, 0f, 0f)] // inside the dead zone
    [InlineData(0.2f, false, false, 60f, 0f, 0.3f, 0f)] // outside it: the raw value
    [InlineData(0f, true, true, 10f, 190f, 0f, 1f)] // nearly up snaps to straight up
    [InlineData(0f, true, true, 120f, 120f, 1f, 1f)] // diagonal snaps to both
    [InlineData(0f, true, false, 10f, 190f, 0f, 0.95f)] // only X snaps
    [InlineData(0f, false, false, -200f, 0f, -1f, 0f)]
    public void Dead_zone_and_snap(float deadZone, bool snapX, bool snapY, float dx, float up, float x, float y)
    {
        var (f, stick, _) = Build(s =>
        {
            s.DeadZone = deadZone;
            s.SnapX = snapX;
            s.SnapY = snapY;
        });

        f.Down(Centre + new Vector2(dx, -up));

        Assert.Equal(x, stick.Horizontal, 3);
        Assert.Equal(y, stick.Vertical, 3);
    }

    [Fact]
    public void Keys_and_the_gamepad_stick_drive_it_and_count_as_a_press()
    {
        var (f, stick, events) = Build();
        var input = f.Loop.Input;

        input.SetKey(Key.W, true);
        input.SetKey(Key.D, true);
        f.Frame();
        Assert.Equal([true], events);
        // Two keys together give a direction of length 1, so each axis is the square root of one
        // half, about 0.707, and a diagonal is no stronger than a single key.
        Assert.Equal(MathF.Sqrt(0.5f), stick.Horizontal, 5);
        Assert.Equal(MathF.Sqrt(0.5f), stick.Vertical, 5);

        input.SetKey(Key.W, false);
        f.Frame();
        Assert.Equal(new Vector2(1, 0), stick.Direction);
        // D is let go and Left pressed before the next frame runs, so no frame sees the stick
        // without a key.
        input.SetKey(Key.D, false);
        input.SetKey(Key.Left, true);
        f.Frame();
        Assert.Equal(new Vector2(-1, 0), stick.Direction);
        Assert.Equal([true], events); // keys held without a gap: still one press

        input.SetKey(Key.Left, false);
        f.Frame();
        Assert.Equal([true, false], events);

        input.GamepadConnected = true;
        input.LeftStick = new Vector2(0.1f, 0f); // resting stick drift is no press
        f.Frame();
        Assert.False(stick.IsPressed);
        input.LeftStick = new Vector2(0f, -0.8f);
        f.Frame();
        Assert.Equal(new Vector2(0f, -0.8f), stick.Direction);
        Assert.Equal([true, false, true], events);
    }

    [Fact]
    public void A_physics_step_reads_the_press_of_its_own_frame()
    {
        var (f, stick, _) = Build();
        var reader = f.Scene.CreateObject("Hero").AddComponent<StepReader>();
        reader.Stick = stick;
        // Runs a frame with the stick at rest, so the reader is in the scene before the press
        // arrives.
        f.Frame();

        f.Loop.Input.SetPointer(Centre + new Vector2(0, -200), true);
        f.Loop.Tick(GameTime.FixedStep); // one physics step, before any update of the frame

        // Ties the recorded value to this very tick; one left from the frame before would carry a
        // lower count.
        Assert.Equal(f.Loop.Time.FrameCount, reader.StepFrame);
        Assert.Equal(new Vector2(0, 1), reader.Seen);
    }

    /// <summary>
    /// Records what the stick reports during a physics step, together with the frame it was read
    /// in. StepFrame starts at -1, which no running frame matches, so a step that never ran is
    /// noticed. Stick has to be set before the first step.
    /// </summary>
    private sealed class StepReader : Component
    {
        public UiJoystick? Stick;
        public Vector2 Seen;
        public long StepFrame = -1;

        protected internal override void OnPhysicsStep()
        {
            Seen = Stick!.Direction;
            StepFrame = Time.FrameCount;
        }
    }
}
