using System.Collections;
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Tweening;

/// <summary>A level's start screen: the first release of the primary pointer starts the level.</summary>
public sealed partial class StartMenu : InjectedComponent
{
    private static readonly WaitSeconds SquashTime = new(0.3f);

    /// <summary>The start screen, shown one frame after start.</summary>
    internal SceneObject? _view;

    /// <summary>A release of the primary pointer anywhere starts the level.</summary>
    public bool IsTap = true;

    /// <summary>Optional object squashed just before the start.</summary>
    internal SceneObject? _squashObject;

    private bool _clicked;

    public void OnClick()
    {
        if (_clicked)
        {
            return;
        }

        _clicked = true;
        if (_squashObject is { IsDestroyed: false })
        {
            StartRoutine(SquashThenStart(_squashObject));
            return;
        }

        StartLevel();
    }

    protected override void OnFirstFrame() => StartRoutine(ShowView());

    protected override void OnUpdate()
    {
        if (IsTap && Scene.Loop.Input.Pointer.WentUp)
        {
            OnClick();
        }
    }

    private IEnumerator ShowView()
    {
        yield return null;
        if (!_clicked)
        {
            _view?.SetActive(true);
        }
    }

    private IEnumerator SquashThenStart(SceneObject target)
    {
        Tween.ScalePunch(target.Transform, new Vector3(0.25f, -0.25f, 0.25f), 0.3f, 4, 0.5f);
        yield return SquashTime;
        StartLevel();
    }

    private void StartLevel()
    {
        _signalBus.Fire(new OnStartLevel());
        _view?.SetActive(false);
        SceneObject.SetActive(false);
    }
}
