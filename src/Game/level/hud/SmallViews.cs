using System.Globalization;
using Holdout.Engine.Core;
using Holdout.Engine.Rendering;
using Holdout.Engine.UI;

/// <summary>"LEVEL {0}" (or the bare number) with the count of finished scenes.</summary>
public sealed partial class LevelText : InjectedComponent
{
    internal bool _usePrefix = true;

    [Get]
    private UiText? _text;

    public override void OnSyncStart()
    {
        if (_text is not null)
        {
            var n = _sceneProgression.TotalFinishedScenes.ToString(CultureInfo.InvariantCulture);
            _text.Text = _usePrefix ? "LEVEL " + n : n;
        }
    }
}

/// <summary>What a progress bar shows: whether it is on, the filled fraction and the two level numbers at its ends.</summary>
public readonly record struct UiProgressData(bool IsActiveView, float ProgressProc, int CurrentLevel, int NextLevel);

/// <summary>A signal that carries one value record.</summary>
public readonly record struct SignalOnEvent<T>(T Data) : ISignal;

/// <summary>The bar of a progress view: the two level numbers and the horizontal bar.</summary>
public sealed class UiProgressViewBar : Component
{
    internal UiText? _currentLevelText;
    internal UiText? _nextLevelText;
    internal UiRect? _bar;
    internal float _totalBarLength;

    protected override void OnCreate() => _totalBarLength = _bar?.SizeDelta.X ?? 0f;

    public void Show(UiProgressData data)
    {
        if (_bar is not null)
        {
            _bar.SizeDelta = _bar.SizeDelta with { X = _totalBarLength * Math.Clamp(data.ProgressProc, 0f, 1f) };
        }

        if (_currentLevelText is not null)
        {
            _currentLevelText.Text = data.CurrentLevel.ToString(CultureInfo.InvariantCulture);
        }

        if (_nextLevelText is not null)
        {
            _nextLevelText.Text = data.NextLevel.ToString(CultureInfo.InvariantCulture);
        }
    }
}

/// <summary>A progress bar between two level numbers, driven by <see cref="SignalOnEvent{T}"/> of <see cref="UiProgressData"/>.</summary>
public sealed partial class UiProgressView : InjectedComponent
{
    internal SceneObject? _panel;
    internal UiProgressViewBar? _viewBar;

    [Sub]
    private void OnProgress(SignalOnEvent<UiProgressData> signal)
    {
        _panel?.SetActive(signal.Data.IsActiveView);
        _viewBar?.Show(signal.Data);
    }
}

/// <summary>The tap hint: shown at its place, its animation started half a second later.</summary>
public sealed partial class ClickTutoralUi : InjectedComponent
{
    [In]
    private WaitSystem _waitSystem = null!;

    internal UiRect? _view;

    /// <summary>The hint's animated part (the hand), activated after the delay.</summary>
    internal SceneObject? _animator1;

    private Routine? _pendingStart;

    public bool IsShown => _view is { SceneObject.ActiveSelf: true };

    public override void OnSyncStart() => Show(false);

    [Sub]
    private void OnClickTutorial(ClickTutorialSignal signal) => Show(signal.IsActive);

    [Sub]
    private void OnClickTutorialAnchor(ClickTutorialAnchorPositionSignal signal)
    {
        if (_view is not null)
        {
            _view.AnchoredPosition = new System.Numerics.Vector2(signal.Position.X, signal.Position.Y);
        }

        Show(signal.IsActive);
    }

    public void Show(bool value)
    {
        if (value)
        {
            _view?.SceneObject.SetActive(true);
            _waitSystem.StopRoutine(_pendingStart);
            _pendingStart = _waitSystem.WaitRoutine(0.5f, () => _animator1?.SetActive(true));
        }
        else
        {
            _waitSystem.StopRoutine(_pendingStart);
            _pendingStart = null;
            _view?.SceneObject.SetActive(false);
            _animator1?.SetActive(false);
        }
    }
}

/// <summary>An item frame picture for a rarity.</summary>
public sealed class FrameByRarity
{
    public Sprite? Sprite;
    public ItemRarity Rarity;
}

/// <summary>The item frames of the inventory and lootbox screens, by rarity.</summary>
public sealed partial class FramesHandler : SingleComponent
{
    internal List<FrameByRarity> _defaultFramesByType = [];
    internal List<FrameByRarity> _longFramesByType = [];

    public Sprite? ReturnFrameByType_Default(ItemRarity rarity) => Find(_defaultFramesByType, rarity);

    public Sprite? ReturnFrameByType_Long(ItemRarity rarity) => Find(_longFramesByType, rarity);

    /// <summary>Rarity colours: basic, rare, legendary; the frame's colour where no picture is registered.</summary>
    public static readonly Color[] RarityColors = [new(0.55f, 0.5f, 0.42f), new(0.25f, 0.47f, 0.78f), new(0.85f, 0.64f, 0.17f)];

    /// <summary>
    /// Puts a frame picture on an image, drawn untinted over its whole rect; with none, the image is filled with the
    /// rarity's colour at <paramref name="strength"/> and outlined in it.
    /// </summary>
    public static void Paint(Holdout.Engine.UI.UiImage image, Sprite? picture, ItemRarity rarity, float strength)
    {
        if (picture is not null)
        {
            image.Sprite = picture;
            image.Color = Color.White;
            image.OutlineWidth = 0f;
            return;
        }

        var c = RarityColors[Math.Clamp((int)rarity, 0, RarityColors.Length - 1)];
        image.Sprite = null;
        image.Color = new Color(c.R * strength, c.G * strength, c.B * strength, 1f);
        image.OutlineColor = c;
    }

    private static Sprite? Find(List<FrameByRarity> frames, ItemRarity rarity)
    {
        foreach (var f in frames)
        {
            if (f.Rarity == rarity)
            {
                return f.Sprite;
            }
        }

        return null;
    }
}
