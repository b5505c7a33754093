/*
 * Checks a slider through what it reports as well as its value: Build records ValueChanged and
 * Released in one list, so the tests can see the order and number of the reports.
 */
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.UI;

namespace Holdout.Engine.Tests.UI;

public sealed class UiSliderTests
{
    /// <summary>A 400 x 20 slider centred in a 540 x 960 window (canvas scale 0.5: 800 x 40 canvas units).</summary>
    private static (UiFixture Ui, UiSlider Slider, List<string> Heard) Build()
    {
        var ui = new UiFixture();
        var canvas = ui.Canvas();
        var slider = UiSlider.Create(canvas.SceneObject, "Volume", new Vector2(800f, 40f), Color.Gray, Color.White, Color.White);
        var heard = new List<string>();
        slider.ValueChanged += v => heard.Add($"changed {v:0.00}");
        slider.Released += v => heard.Add($"released {v:0.00}");
        ui.Frame();
        return (ui, slider, heard);
    }

    /// <summary>
    /// Fractions outside 0 to 1 give points past the ends: the slider spans x = 70 to 470, so 1.4
    /// lands at x = 630. It reads the laid-out rect, so a frame must have run first.
    /// </summary>
    private static Vector2 At(UiSlider slider, float fraction)
    {
        var r = slider.Rect.ScreenRect;
        return new Vector2(r.X + (r.Width * fraction), r.Center.Y);
    }

    [Fact]
    public void A_press_jumps_to_the_finger_a_drag_follows_it_and_letting_go_is_reported_once()
    {
        var (ui, slider, heard) = Build();

        ui.Down(At(slider, 0.25f));
        ui.MoveTo(At(slider, 0.6f));
        ui.MoveTo(At(slider, 1.4f));
        ui.Up(At(slider, 1.4f));

        Assert.Equal(["changed 0.25", "changed 0.60", "changed 1.00", "released 1.00"], heard);
        Assert.Equal(1f, slider.Value);
        Assert.Equal(1f, slider.Fill!.FillAmount);
        Assert.Equal(new Vector2(1f, 0.5f), slider.Knob!.AnchorMin);
    }

    [Fact]
    public void Code_setting_the_value_is_not_reported_and_a_disabled_slider_stays_put()
    {
        var (ui, slider, heard) = Build();
        slider.Step = 0.1f;
        // Goes to the nearest step, 0.3.
        slider.Value = 0.34f;
        Assert.Equal(0.3f, slider.Value, 0.0001f);
        Assert.Empty(heard);
        // Slide reports its change, unlike the Value setter, and turns NaN into 0.
        slider.Slide(float.NaN);
        Assert.Equal(["changed 0.00"], heard);

        slider.Interactable = false;
        ui.Tap(At(slider, 0.8f));
        Assert.Equal(0f, slider.Value);
        // Still only the entry from Slide: the tap caused neither a change nor a release report.
        Assert.Single(heard);
    }
}
