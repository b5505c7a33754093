using System.Collections;
using Holdout.Engine.Core;
using Holdout.Engine.Rendering;
using Holdout.Engine.Tweening;

/// <summary>A floating number: it grows a little, shrinks away and removes itself.</summary>
public sealed class DamageText : Component
{
    private static readonly WaitSeconds GrowTime = new(1f);
    private static readonly WaitSeconds ShrinkTime = new(1.5f);

    internal WorldText? _textMesh;

    public void ChangeText(string text)
    {
        _textMesh ??= GetComponent<WorldText>();
        if (_textMesh is not null)
        {
            _textMesh.Text = text;
        }
    }

    protected override void OnFirstFrame() => StartRoutine(Play());

    private IEnumerator Play()
    {
        Tween.Scale(Transform, 1.2f, 1f);
        yield return GrowTime;
        Tween.Scale(Transform, 0f, 1.5f);
        yield return ShrinkTime;
        Scene.Destroy(SceneObject);
    }
}
