namespace Holdout.Engine.UI;

/// <summary>Measures text in the host's font. Sizes are in window pixels.</summary>
public interface ITextMeasurer
{
    /// <summary>Advance width of a run of text at a font size.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize);

    /// <summary>Distance between the tops of two lines at a font size.</summary>
    float LineHeight(float fontSize);
}

/// <summary>
/// The measurer used without a window: every character advances half the font size and lines are 1.2 font sizes
/// apart, so layouts are exact and the same on every machine.
/// </summary>
public sealed class HeadlessTextMeasurer : ITextMeasurer
{
    public static readonly HeadlessTextMeasurer Instance = new();

    public const float Advance = 0.5f;
    public const float LineSpacing = 1.2f;

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize) => text.Length * fontSize * Advance;

    public float LineHeight(float fontSize) => fontSize * LineSpacing;
}
