using System.Collections;
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Input;
using Holdout.Engine.Tweening;
using Holdout.Engine.UI;
using Template.Scripts.Utils;

/// <summary>
/// The menu's strip of stage cards: placed on the stage to show once the saves are loaded (with the reveal of a
/// stage the last win unlocked), dragged by the pointer or stepped with the keys, settling on the card whose
/// window holds the scroll value, the centred card full size and its neighbours smaller.
/// </summary>
public sealed partial class MainMenuSwipe : InjectedComponent
{
    public const int NoStage = 999;

    /// <summary>Sideways travel, in window pixels, below which a release counts as a tap rather than a swipe.</summary>
    public const float TapSlop = 4f;

    public static readonly Color LockedColor = new(0.3f, 0.3f, 0.3f, 1f);
    public static readonly Color NewUnlockColor = new(0.38f, 0.28f, 0.28f, 1f);

    private static readonly WaitSeconds GlideDelay = new(0.5f);
    private static readonly WaitSeconds GlideStep = new(0.01f);

    [In]
    private OtherUtils _utils = null!;

    internal UiScrollStrip? _scroll;
    internal List<StageData> _childs = [];
    internal MainMenuHandler? _mainMenuHandler;

    /// <summary>The radial shine behind the centred card in the reveal.</summary>
    internal UiImage? _shine;

    /// <summary>The settings panel: while it is open the strip leaves the pointer and the keys to it.</summary>
    internal SettingsHandler? _settings;

    /// <summary>The survival-mode button, shown once survival is unlocked.</summary>
    internal UiGroup? _extremeButton;

    private float[] _availablePositions = [];
    private float _distance = 1f;
    private float _scrollPos;
    private Vector2 _initialPos;
    private Vector2 _currentPos;
    private int _direction;
    private bool _canSwipe;

    public bool CanSwipe => _canSwipe;

    public float ScrollPos => _scrollPos;

    public float Distance => _distance;

    public int Direction => _direction;

    public IReadOnlyList<float> AvailablePositions => _availablePositions;

    /// <summary>The strip's scroll value, 0 at the first card and 1 at the last.</summary>
    public float ScrollValue
    {
        get => _scroll?.NormalizedPosition ?? 0f;
        set
        {
            if (_scroll is not null)
            {
                _scroll.NormalizedPosition = value;
            }
        }
    }

    /// <summary>True from the start of the unlock reveal until its shine has turned.</summary>
    public bool IsRevealing { get; private set; }

    public override void OnSyncStart()
    {
        if (_extremeButton is not null)
        {
            _extremeButton.SceneObject.SetActive(false);
        }

        var count = _childs.Count;
        _distance = count > 1 ? 1f / (count - 1) : 1f;
        _availablePositions = new float[count];
        for (var i = 0; i < count; i++)
        {
            _availablePositions[i] = i * _distance;
        }

        if (_scroll is not null)
        {
            // The strip's own settling is replaced by the glide towards the card under the centre.
            _scroll.SnapToItems = false;
            _scroll.Inertia = false;
        }

        UpdateStagesBestTime(Prefs.GetInt(PrefsKeys.ExtremeMode) == 1);
        SetupScrollHorizontal(false);
        _signalBus.Sub<LoadSaves>(ScrollToTargetStage);
    }

    /// <summary>Best results of every card for the mode: survival times, or the best wave against the wave count.</summary>
    public void UpdateStagesBestTime(bool extreme)
    {
        for (var i = 0; i < _childs.Count; i++)
        {
            var card = _childs[i];
            card.IsExtremeMode(extreme);
            if (extreme)
            {
                card.UpdateTime(_utils.ConvertSecondsInMinutes(Prefs.GetInt(PrefsKeys.StageBestTime(i))));
            }
            else
            {
                card.UpdateWave(BestWaveText(Prefs.GetInt(PrefsKeys.StageBestWave(i)), Prefs.GetInt(PrefsKeys.StageMaxWave(i))));
            }
        }
    }

    /// <summary>The classic best result: nothing before the first play, "COMPLETED" once every wave was reached.</summary>
    public static string BestWaveText(int best, int max)
    {
        if (best == 0 && max == 0)
        {
            return string.Empty;
        }

        return best == max ? "COMPLETED" : string.Format(System.Globalization.CultureInfo.InvariantCulture, "BEST:{0}/{1}", best, max);
    }

    /// <summary>The strip's placement on the saves being loaded, with the unlock reveal when one is due.</summary>
    public void ScrollToTargetStage(LoadSaves signal)
    {
        var played = Prefs.GetInt(PrefsKeys.LastPlayedStage);
        var unlocked = Math.Clamp(Prefs.GetInt(PrefsKeys.LastUnlockedStage), 0, Math.Max(0, _childs.Count - 1));
        var newStage = Prefs.GetInt(PrefsKeys.WasUnlockedNewStage) == 1;
        var extremeUnlocked = Prefs.GetInt(PrefsKeys.ExtremeModeUnlocked) == 1;
        SetupScrollHorizontal(false);
        if (newStage && played >= 0 && played < _childs.Count)
        {
            IsRevealing = true;
            ScrollValue = played * _distance;
            UpdateStageData(played);
            InitialUpdateStagesData(played);
            ChangeImagesColor(true, unlocked, false);
            StartRoutine(LerpToTargetStage(() => Reveal(unlocked, extremeUnlocked), unlocked * _distance));
            Prefs.SetInt(PrefsKeys.WasUnlockedNewStage, 0);
            return;
        }

        Prefs.SetInt(PrefsKeys.WasUnlockedNewStage, 0);
        SetupScrollHorizontal(true);
        ScrollValue = unlocked * _distance;
        _canSwipe = true;
        InitialUpdateStagesData(unlocked);
        UpdateStageData(unlocked);
        ChangeImagesColor(false, unlocked, false);
        _scrollPos = ScrollValue;
        _extremeButton?.SceneObject.SetActive(extremeUnlocked);
    }

    /// <summary>Card colours: locked cards dark, the newly unlocked one reddish until it opens to white.</summary>
    public void ChangeImagesColor(bool newUnlock, int unlockedStage, bool open)
    {
        for (var i = 0; i < _childs.Count; i++)
        {
            var card = _childs[i];
            var unlocked = IsUnlocked(i);
            card.ShowLock(!unlocked && !(newUnlock && i == unlockedStage));
            if (card.Image is not { } image)
            {
                continue;
            }

            if (!unlocked)
            {
                image.Color = LockedColor;
            }
            else if (!newUnlock)
            {
                image.Color = Color.White;
            }
            else if (i == unlockedStage)
            {
                if (open)
                {
                    Tween.Tint(image, Color.White, 0.5f).WithEasing(Easing.Linear);
                    Prefs.SetInt(PrefsKeys.WasUnlockedNewStage, 0);
                }
                else
                {
                    image.Color = NewUnlockColor;
                }
            }
        }
    }

    /// <summary>The first card whose window holds the scroll value, or <see cref="NoStage"/>.</summary>
    public int CalculateCurrentStage() => StageWindowAt(_scrollPos, _direction, _distance, _availablePositions);

    /// <summary>
    /// The first i whose window holds <paramref name="scroll"/>: (p - 0.8 d, p + 0.2 d) after a swipe to the left,
    /// (p - 0.2 d, p + 0.8 d) otherwise, both ends open, p = position i; <see cref="NoStage"/> when none does.
    /// </summary>
    public static int StageWindowAt(float scroll, int direction, float distance, ReadOnlySpan<float> positions)
    {
        var below = direction == -1 ? 0.8f * distance : 0.2f * distance;
        var above = direction == -1 ? 0.2f * distance : 0.8f * distance;
        for (var i = 0; i < positions.Length; i++)
        {
            var p = positions[i];
            if (scroll > p - below && scroll < p + above)
            {
                return i;
            }
        }

        return NoStage;
    }

    public void UpdateStageData(int stage)
    {
        if (stage == 0)
        {
            stage = CalculateCurrentStage();
        }

        if (stage >= 0 && stage < _childs.Count)
        {
            var card = _childs[stage];
            var unlocked = IsUnlocked(stage);
            _mainMenuHandler?.UpdateCurrentStage(card.StageName, card.SceneID, unlocked);
            Log.Info(unlocked ? $"Menu: stage {stage + 1} ({card.StageName}) chosen" : $"Menu: stage {stage + 1} ({card.StageName}) chosen, locked");
        }
    }

    public void InitialUpdateStagesData(int current)
    {
        for (var i = 0; i < _childs.Count; i++)
        {
            var s = i == current ? 1f : 0.7f;
            _childs[i].Transform.LocalScale = new Vector3(s, s, 1f);
        }
    }

    /// <summary>A testing aid: makes the next menu visit show the reveal.</summary>
    public void Temp() => Prefs.SetInt(PrefsKeys.WasUnlockedNewStage, 1);

    /// <summary>Steps the strip one card to the left (-1) or right (1), as the arrow keys do.</summary>
    public void Step(int cards)
    {
        if (!_canSwipe || _scroll is not { Horizontal: true } || _childs.Count == 0)
        {
            return;
        }

        var current = CalculateCurrentStage();
        if (current == NoStage)
        {
            current = Math.Clamp((int)MathF.Round(ScrollValue / _distance), 0, _childs.Count - 1);
        }

        var target = Math.Clamp(current + cards, 0, _childs.Count - 1);
        _direction = cards > 0 ? -1 : 1;
        _scrollPos = _availablePositions[target];
        if (_initialPos == Vector2.Zero)
        {
            _initialPos = Vector2.One; // the glide runs only once something moved the strip
        }

        UpdateStageData(target);
    }

    protected override void OnUpdate()
    {
        if (_scroll is null)
        {
            return;
        }

        var input = Scene.Loop.Input;
        if (_canSwipe && _settings is not { IsOpen: true })
        {
            if (input.WasKeyPressed(Key.Left) || input.WasKeyPressed(Key.A))
            {
                Step(-1);
            }
            else if (input.WasKeyPressed(Key.Right) || input.WasKeyPressed(Key.D))
            {
                Step(1);
            }

            var pointer = input.Pointer;
            if (pointer.WentDown)
            {
                _initialPos = pointer.Position;
                if (_extremeButton is not null)
                {
                    Tween.Of(_extremeButton).StopTarget(_extremeButton);
                    _extremeButton.Alpha = 1f;
                    Tween.Fade(_extremeButton, 0f, 0.1f);
                }
            }

            if (pointer.IsDown)
            {
                // Only dragging the strip moves its target. A press that does not (on the play button, on empty
                // space, a tap on a card) keeps the card a key step chose while the strip still glides from the last.
                if (_scroll.IsDragging)
                {
                    _scrollPos = Math.Clamp(ScrollValue, 0f, 1f);
                }
            }
            else
            {
                if (_initialPos == Vector2.Zero)
                {
                    return;
                }

                var target = CalculateCurrentStage();
                if (target != NoStage)
                {
                    var position = _availablePositions[target];
                    var value = ScrollValue + ((position - ScrollValue) * 0.05f);
                    ScrollValue = value;
                    if (MathF.Abs(value - position) < 0.05f && _extremeButton is { Alpha: < 1f } button)
                    {
                        button.Alpha += 10f * Time.DeltaTime;
                    }
                }
            }

            if (pointer.WentUp)
            {
                _currentPos = pointer.Position;

                // A tap that did not move sideways is no swipe: it keeps the direction the strip is settling in.
                if (MathF.Abs(_currentPos.X - _initialPos.X) >= TapSlop)
                {
                    _direction = _currentPos.X > _initialPos.X ? 1 : -1;
                }

                _initialPos = pointer.Position;
                UpdateStageData(0);
            }
        }

        ScaleCards();
    }

    private void ScaleCards()
    {
        var value = ScrollValue;
        for (var i = 0; i < _childs.Count; i++)
        {
            var near = Math.Clamp(1f - (MathF.Abs(_availablePositions[i] - value) / _distance), 0f, 1f);
            var s = 0.7f + (0.3f * near);
            var transform = _childs[i].Transform;
            if (transform.LocalScale.X != s)
            {
                transform.LocalScale = new Vector3(s, s, 1f);
            }
        }
    }

    private static bool IsUnlocked(int stage) => Prefs.GetInt(PrefsKeys.StageUnlocked(stage)) == 1;

    private void SetupScrollHorizontal(bool on)
    {
        if (_scroll is not null)
        {
            _scroll.Horizontal = on;
        }
    }

    /// <summary>The glide of the reveal: half a second, then 25 even steps of 0.01 s to the target.</summary>
    private IEnumerator LerpToTargetStage(Action onFinish, float target)
    {
        yield return GlideDelay;
        var start = ScrollValue;
        var step = (target - start) / 25f;
        for (var i = 0; i < 25; i++)
        {
            ScrollValue += step;
            yield return GlideStep;
        }

        onFinish();
    }

    private void Reveal(int unlocked, bool extremeUnlocked)
    {
        ChangeImagesColor(true, unlocked, true);
        UpdateStageData(unlocked);

        if (_shine is null)
        {
            EndReveal(extremeUnlocked);
            return;
        }

        var shine = _shine.Transform;
        _shine.SceneObject.SetActive(true);
        Tween.Scale(shine, 2f, 0.2f).WithEasing(Easing.Linear);
        Tween.RotateBy(shine, new Vector3(0f, 0f, 800f), 2f).WithEasing(Easing.Linear).WhenDone(() => EndReveal(extremeUnlocked));
    }

    private void EndReveal(bool extremeUnlocked)
    {
        if (extremeUnlocked && _extremeButton is not null)
        {
            _extremeButton.SceneObject.SetActive(true);
            Tween.ScalePunch(_extremeButton.Transform, Vector3.One, 0.4f, 2, 0.3f);
        }

        _canSwipe = true;
        SetupScrollHorizontal(true);
        _scrollPos = ScrollValue;
        IsRevealing = false;
        if (_shine is not null)
        {
            Tween.Scale(_shine.Transform, 0f, 0.6f);
        }
    }
}
