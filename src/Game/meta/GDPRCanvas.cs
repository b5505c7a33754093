using System.Collections;
using Holdout.Engine.Core;
using Holdout.Engine.UI;

/// <summary>
/// The consent dialog, reduced to what the boot scene needs: show it with an accept action, hide it and then
/// continue. Its links and fades come with the settings work.
/// </summary>
public sealed class GDPRCanvas : Component
{
    private static readonly WaitSeconds FadeTime = new(0.2f);

    internal SceneObject? _container;

    internal UiButton? _accept;

    private Action? _onClickedAccept;

    public bool IsShown { get; private set; }

    public void ShowContainer(Action onClickedAccept)
    {
        _onClickedAccept = onClickedAccept;
        _accept?.Clicked.Set(Accept);
        _container?.SetActive(true);
        IsShown = true;
    }

    public void HideContainer(Action onHide) => StartRoutine(Hide(onHide));

    /// <summary>What the accept button does.</summary>
    public void Accept()
    {
        if (IsShown)
        {
            _onClickedAccept?.Invoke();
        }
    }

    private IEnumerator Hide(Action onHide)
    {
        IsShown = false;
        yield return FadeTime;
        _container?.SetActive(false);
        onHide();
    }
}
