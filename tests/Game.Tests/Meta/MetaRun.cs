using System.Numerics;
using Holdout.Content;
using Holdout.Content.Scenes;
using Holdout.Engine.Core;
using Holdout.Engine.Input;
using Holdout.Engine.Platform;
using Holdout.Engine.Storage;
using Holdout.Game.Tests.Fixtures;

namespace Holdout.Game.Tests.Meta;

/// <summary>The game's real build list on the headless platform, stepped at 60 frames a second, with a few player moves.</summary>
public sealed class MetaRun : IDisposable
{
    public const float Frame = 1f / 60f;

    public static readonly GameContent Shipped = GameContent.Load(GameContent.FindShippedFolder());

    private static readonly Lazy<GameContent> TwoStagesContent = new(LoadTwoStages);

    public MetaRun(int start, Action<PreferenceStore>? prefs = null, GameContent? content = null, string? settingsJson = null)
    {
        LevelFixture.ResetClassWideState();
        Loop = new GameLoop(5);
        Platform = PlatformServices.CreateHeadless(Settings.FromJson(settingsJson ?? "{}", "test settings"));
        Platform.Attach(Loop);

        // Today already counted: the menu opens without the daily reward panel unless a test clears this.
        Platform.Preferences.SetInt(PrefsKeys.LastDayReward, Platform.Clock.Now.Day);
        prefs?.Invoke(Platform.Preferences);
        GameScenes.AddBuildList(Loop.Scenes, content ?? Shipped);
        Loop.Scenes.LoadImmediately(start);
    }

    /// <summary>The shipped content with a second playable stage (a copy of the first level), for the unlock reveal.</summary>
    public static GameContent TwoStages => TwoStagesContent.Value;

    public GameLoop Loop { get; }

    public PlatformServices Platform { get; }

    public Scene Scene => Loop.Scenes.Active!;

    public PreferenceStore Prefs => Platform.Preferences;

    public HeadlessBrowser Browser => (HeadlessBrowser)Platform.Browser;

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            Loop.Tick(Frame);
        }
    }

    public void Seconds(float seconds) => Frames((int)MathF.Ceiling(seconds / Frame));

    /// <summary>Runs frames until <paramref name="condition"/> holds; fails after <paramref name="seconds"/> of game time.</summary>
    public void Until(Func<bool> condition, float seconds, string what)
    {
        for (var t = 0f; t < seconds; t += Frame)
        {
            if (condition())
            {
                return;
            }

            Loop.Tick(Frame);
        }

        Assert.Fail($"Not within {seconds} s: {what}");
    }

    /// <summary>A press and release at a window point (540 x 960 window).</summary>
    public void Tap(Vector2 at)
    {
        Loop.Input.SetPointer(at, true);
        Loop.Tick(Frame);
        Loop.Input.SetPointer(at, false);
        Loop.Tick(Frame);
    }

    /// <summary>A drag across the window in even steps, then the release.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 10)
    {
        Loop.Input.SetPointer(from, true);
        Loop.Tick(Frame);
        for (var i = 1; i <= steps; i++)
        {
            Loop.Input.SetPointer(Vector2.Lerp(from, to, i / (float)steps), true);
            Loop.Tick(Frame);
        }

        Loop.Input.SetPointer(to, false);
        Loop.Tick(Frame);
    }

    public void Press(Key key)
    {
        Loop.Input.SetKey(key, true);
        Loop.Tick(Frame);
        Loop.Input.SetKey(key, false);
        Loop.Tick(Frame);
    }

    public T Find<T>()
        where T : Component => Scene.FindComponent<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} in scene '{Scene.Name}'.");

    public void Dispose()
    {
        Platform.Detach();
        LevelFixture.ResetClassWideState();
    }

    private static GameContent LoadTwoStages()
    {
        var from = GameContent.FindShippedFolder();
        var to = Path.Combine(Path.GetTempPath(), "holdout-two-stages-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }

        var level = File.ReadAllText(Path.Combine(to, "levels", "level1.yaml"));
        File.WriteAllText(Path.Combine(to, "levels", "level2.yaml"), System.Text.RegularExpressions.Regex.Replace(level, @"(?m)^stage:\s*0", "stage: 1"));
        var stages = File.ReadAllText(Path.Combine(to, "stages.yaml"));
        File.WriteAllText(Path.Combine(to, "stages.yaml"), stages.Replace("    picture: stage_gas_station\n", "    picture: stage_gas_station\n    level: levels/level2.yaml\n", StringComparison.Ordinal));
        return GameContent.Load(to);
    }
}
