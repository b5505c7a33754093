/*
 * Checks which scene SceneProgression loads and what it stores, for small build lists. Build makes
 * a loop whose scenes hold a SceneProgression each, seeds the preferences and loads the chosen
 * scene. Its Run method performs one operation, ticks a frame so that the load happens, and
 * returns the build index then active. The stored scene can lie past the build list, which is the
 * case most of the random and clamping rows are about.
 */
using Holdout.Engine.Core;
using Holdout.Engine.Platform;

namespace Holdout.Game.Tests.Level;

public class SceneProgressionTests
{
    private sealed class Build : IDisposable
    {
        public Build(int scenes, int active, Action<PlatformServices>? prefs = null, ulong seed = 5)
        {
            Loop = new GameLoop(seed);
            Platform = PlatformServices.CreateHeadless();
            Platform.Attach(Loop);
            // Preferences are written before the first load, so the progression component finds
            // them from the start.
            prefs?.Invoke(Platform);
            for (var i = 0; i < scenes; i++)
            {
                Loop.Scenes.Add("scene" + i, static s => s.CreateObject("System").AddComponent<SceneProgression>());
            }

            Loop.Scenes.LoadImmediately(active);
        }

        public GameLoop Loop { get; }

        public PlatformServices Platform { get; }

        public SceneProgression Progression => Loop.Scenes.Active!.FindComponent<SceneProgression>()!;

        /// <summary>Runs the operation and the end of its frame; the build index loaded then.</summary>
        public int Run(Action<SceneProgression> operation)
        {
            // The component is looked up before the tick, in the scene about to be left; the index
            // is read after it, from the scene that took over.
            operation(Progression);
            Loop.Tick(1f / 60f);
            return Loop.Scenes.Active!.BuildIndex;
        }

        public int Pref(string key, int fallback) => Platform.Preferences.GetInt(key, fallback);

        public void Dispose() => Platform.Dispose();
    }

    /// <summary>
    /// In the "next" rows the stored scene becomes the larger of active + 1 and the stored one:
    /// active 2 with 4 stored gives 4. When that lies past the list, "next" stays put, while
    /// "nextRandom" picks another scene, never 0. The other operations bring 7 of 5 scenes down to
    /// 4 and -5 up to 1, unless a LastLoadedRandom is there to take over.
    /// </summary>
    [Theory]
    // scenes, active, CurrentScene (absent: -99), LastLoadedRandom (absent: -99), operation, loaded, CurrentScene after
    [InlineData(5, 2, -99, -99, "next", 3, 3)]
    [InlineData(5, 2, 4, -99, "next", 4, 4)]
    [InlineData(5, 4, -99, -99, "next", 4, 5)]
    [InlineData(3, 2, -99, -99, "nextRandom", 1, 3)]
    [InlineData(3, 1, 3, -99, "nextRandom", 2, 3)]
    [InlineData(5, 2, -99, -99, "reload", 1, 1)]
    [InlineData(5, 2, 7, -99, "reload", 4, 4)]
    [InlineData(5, 2, 7, 2, "reload", 2, 2)]
    [InlineData(5, 0, 0, -99, "fromFirst", 1, 1)]
    [InlineData(5, 0, 9, 3, "fromFirst", 3, 3)]
    [InlineData(5, 0, -5, -99, "fromFirst", 1, 1)]
    public void Loads_follow_the_stored_scene_order(int scenes, int active, int current, int lastLoaded, string operation, int loaded, int currentAfter)
    {
        // The value -99 leaves a key unwritten, so those rows test the fallbacks; a real -5 is
        // still stored.
        using var build = new Build(scenes, active, p =>
        {
            if (current != -99)
            {
                p.Preferences.SetInt("CurrentScene", current);
            }

            if (lastLoaded != -99)
            {
                p.Preferences.SetInt("LastLoadedRandom", lastLoaded);
            }
        });
        var index = build.Run(s =>
        {
            switch (operation)
            {
                case "next":
                    s.LoadNextScene(false);
                    break;
                case "nextRandom":
                    s.LoadNextScene(true);
                    break;
                case "reload":
                    s.ReloadScene();
                    break;
                default:
                    s.LoadNextSceneFromFirstScene();
                    break;
            }
        });

        Assert.Equal(loaded, index);
        Assert.Equal(currentAfter, build.Pref("CurrentScene", 1));
    }

    [Fact]
    public void The_last_level_of_a_long_build_goes_on_to_a_random_other_scene_and_counts_finished_scenes()
    {
        var seen = new HashSet<int>();
        for (ulong seed = 1; seed <= 40; seed++)
        {
            // Active scene 4 is the last of five, so the next would be 5 and a random one is
            // drawn. Every seed gets fresh preferences, hence the count going from its fallback of
            // 1 to 2 each time.
            using var build = new Build(5, 4, seed: seed);
            seen.Add(build.Run(static s => s.LoadNextScene(true)));
            Assert.Equal(2, build.Pref("TotalFinishedScenes", 1));
        }

        // Over forty seeds each of 1, 2 and 3 turns up, but neither the boot scene 0 nor the scene
        // just finished.
        Assert.Equal([1, 2, 3], seen.Order());
    }

    [Fact]
    public void A_scene_the_build_does_not_have_is_reported_and_the_current_scene_stays()
    {
        // With two scenes and 1 active, leaving out 0 and the active one leaves nothing to draw,
        // so the missing scene 2 is reported.
        using var build = new Build(2, 1);
        using var log = Log.Capture();
        Assert.Equal(1, build.Run(static s => s.LoadNextScene(true)));
        Assert.True(log.Contains("Scene 2 is not in the build list", LogLevel.Error));
    }
}
