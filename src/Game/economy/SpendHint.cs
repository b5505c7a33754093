using Holdout.Engine.Rendering;

/// <summary>
/// The "Need N more" line a spend point shows in place of its count the first time the hero arrives without
/// enough resources to finish the sale; it steps aside again after <see cref="Seconds"/>.
/// </summary>
public sealed class SpendHint
{
    public const float Seconds = 2.5f;

    private bool _offered;
    private float _left;

    /// <summary>True while the hint stands in place of the count.</summary>
    public bool IsShowing => _left > 0f;

    /// <summary>Shows the hint once when <paramref name="missing"/> resources are lacking; later visits stay silent.</summary>
    public void Offer(int missing, WorldText? hint, WorldText? count)
    {
        if (_offered || missing <= 0 || hint is null)
        {
            return;
        }

        _offered = true;
        _left = Seconds;
        hint.Text = "Need " + missing.ToString(System.Globalization.CultureInfo.InvariantCulture) + " more";
        hint.Visible = true;
        if (count is not null)
        {
            count.Visible = false;
        }
    }

    public void Tick(float dt, WorldText? hint, WorldText? count)
    {
        if (_left <= 0f)
        {
            return;
        }

        _left -= dt;
        if (_left > 0f)
        {
            return;
        }

        if (hint is not null)
        {
            hint.Visible = false;
        }

        if (count is not null)
        {
            count.Visible = true;
        }
    }
}
