/*
 * Checks text from markup to placed pieces. The parser tests turn the runs into a compact string
 * to compare, and the layout tests run a frame and read the pieces' lines and pixel offsets. The
 * last test counts calls to a measurer to show when a layout is redone.
 */
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.UI;

namespace Holdout.Engine.Tests.UI;

public class UiTextTests
{
    private static readonly Color Gold = Color.FromHex("#FFD700");

    public static TheoryData<string, string> Markup => new()
    {
        // source, runs as kind:text:colour ('-' for the element's colour), joined by '|'
        { "Wave 3/10", "T:Wave 3/10:-" },
        { "<color=#FFD700>+25</color> <sprite name=coin>", "T:+25:#FFD700FF|T: :-|I:coin:-" },
        { "<color=#FF0000>a<color=#00FF0080>b</color>c</color>d", "T:a:#FF0000FF|T:b:#00FF0080|T:c:#FF0000FF|T:d:-" },
        { "<sprite name=\"gem\"><sprite=coin>", "I:gem:-|I:coin:-" },
        { "<COLOR=red>x</Color>", "T:x:#FF0000FF" },
        { "2 < 3 and <b>bold</b>", "T:2 < 3 and <b>bold</b>:-" }, // unknown tags and a lone '<' stay text
        { "</color>left over", "T:left over:-" },
        { "<color=#FFD700>never closed", "T:never closed:#FFD700FF" },
        { "", "" },
    };

    [Theory]
    [MemberData(nameof(Markup))]
    public void Rich_text_parses_into_runs(string source, string expected)
    {
        var runs = RichText.Parse(source);
        // ToHex writes the alpha as well, so #FFD700 comes back as #FFD700FF. An empty source
        // gives no runs and so an empty string.
        var text = string.Join("|", runs.Select(r => $"{(r.Kind == TextRunKind.Icon ? "I" : "T")}:{r.Text}:{r.Color?.ToHex() ?? "-"}"));
        Assert.Equal(expected, text);
    }

    [Fact]
    public void A_bad_color_tag_is_reported_and_kept_as_text()
    {
        using var log = Log.Capture();
        var runs = RichText.Parse("<color=#GG0000>oops</color>");

        // Joined, so the check does not depend on how the text is split into runs. The rejected
        // opening tag stays as text, but its closing tag is still dropped.
        Assert.Equal("<color=#GG0000>oops", string.Concat(runs.Select(r => r.Text)));
        Assert.True(log.Contains("'<color=#GG0000>' does not name a colour", LogLevel.Warning));
    }

    [Fact]
    public void Text_wraps_at_spaces_and_aligns_with_icons_in_line()
    {
        // 540 x 960 window: font 40 is 20 pixels, each character 10 pixels wide, lines 24 pixels apart.
        var f = new UiFixture();
        var text = UiFactory.CreateText(f.Canvas().SceneObject, "Label", "Get <color=#FFD700>25</color> <sprite name=coin> now quickly", 40f, new Vector2(300, 200));
        text.Alignment = TextAlignment.TopLeft;
        f.Frame();

        Assert.Equal(20f, text.FontPixelSize);
        Assert.Equal(2, text.LineCount);
        var pieces = text.Layout.Select(p => (p.Line, p.Kind, p.Text, p.Offset.X, p.Offset.Y)).ToArray();
        // The box is 150 pixels wide. The first line adds up to 40 + 20 + 10 + 20 for the icon +
        // 50 = 140, and "quickly" needs 70 more, so it wraps. The icon's offset of 2 centres 20
        // pixels in a line of 24.
        Assert.Equal(
            [
                (0, TextRunKind.Text, "Get ", 0f, 0f),
                (0, TextRunKind.Text, "25", 40f, 0f),
                (0, TextRunKind.Text, " ", 60f, 0f),
                (0, TextRunKind.Icon, "coin", 70f, 2f),
                (0, TextRunKind.Text, " now ", 90f, 0f),
                (1, TextRunKind.Text, "quickly", 0f, 24f),
            ],
            pieces);
        Assert.Equal(Gold, text.Layout[1].Color);

        text.Alignment = TextAlignment.BottomRight;
        text.Text = "one two\nthree";
        f.Frame();
        var lines = text.Layout.Select(p => (p.Text, p.Offset.X, p.Offset.Y)).ToArray();
        // Right edge: 150 - 70 = 80 and 150 - 50 = 100. Bottom edge: two lines take 48, so they
        // start at 100 - 48 = 52 and at 76.
        Assert.Equal([("one two", 80f, 52f), ("three", 100f, 76f)], lines); // 150 wide box, 100 tall
    }

    [Fact]
    public void Text_relayouts_only_when_something_it_depends_on_changed()
    {
        var f = new UiFixture();
        var measurer = new CountingMeasurer();
        // Put in place before the first layout, so that the baseline count includes it.
        f.Ui.TextMeasurer = measurer;
        var text = UiFactory.CreateText(f.Canvas().SceneObject, "Counter", "12", 40f, new Vector2(200, 50));
        f.Frame();
        var calls = measurer.Calls;
        Assert.True(calls > 0);

        text.Rect.AnchoredPosition = new Vector2(30, 0); // moved, same size
        f.Frame(3);
        Assert.Equal(calls, measurer.Calls);

        // The same length as before, so the content itself has to trigger the new layout.
        text.Text = "13";
        f.Frame();
        Assert.True(measurer.Calls > calls);
        Assert.Equal("13", text.Layout[0].Text);

        text.RichText = false;
        text.Text = "<b>";
        f.Frame();
        Assert.Equal("<b>", text.Layout[0].Text);
    }

    /// <summary>
    /// Counts width measurements only and passes the work on to the headless measurer, so the
    /// layout comes out with that measurer's sizes.
    /// </summary>
    private sealed class CountingMeasurer : ITextMeasurer
    {
        public int Calls;

        public float MeasureWidth(ReadOnlySpan<char> text, float fontSize)
        {
            Calls++;
            return HeadlessTextMeasurer.Instance.MeasureWidth(text, fontSize);
        }

        public float LineHeight(float fontSize) => HeadlessTextMeasurer.Instance.LineHeight(fontSize);
    }
}
