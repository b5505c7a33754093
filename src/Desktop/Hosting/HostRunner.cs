using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Holdout.Content;
using Holdout.Content.Loading;
using Holdout.Desktop.Audio;
using Holdout.Desktop.Platform;
using Holdout.Desktop.Rendering;
using Holdout.Engine.Audio;
using Holdout.Engine.Core;
using Holdout.Engine.Platform;
using Holdout.Engine.Storage;
using Holdout.Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Holdout.Desktop.Hosting;

/// <summary>Runs the game loop in a window (or headless) with the parsed options and returns the exit code.</summary>
public static class HostRunner
{
    public const int ExitOk = 0;
    public const int ExitFailure = 1;
    public const int ExitUsage = 2;
    public const int ExitNoDisplay = 3;
    public const int ExitDataFolder = 4;
    public const int ExitBrokenContent = 5;
    public const int ExitDataFolderInUse = 6;

    public const float FixedFrameTime = 1f / 60f;

    /// <summary>UI texts are set in the bold face: it reads better over the 3D view at phone sizes.</summary>
    public const bool UiTextBold = true;

    private static volatile bool _interrupted;

    public static int Run(HostOptions options, TextWriter output, TextWriter error)
    {
        var seed = options.Seed ?? (ulong)Stopwatch.GetTimestamp();
        var loop = new GameLoop(seed);
        try
        {
            SceneCatalog.AddBuildList(loop.Scenes);
        }
        catch (ContentException ex)
        {
            // Broken data never starts the game: say what is wrong and where, and leave saved progress alone.
            error.WriteLine("holdout: " + ex.Message);
            return ExitBrokenContent;
        }

        if (!SceneSelection.TryResolve(options.Scene, loop.Scenes, out var choice, out var problem))
        {
            error.WriteLine("holdout: " + problem);
            return ExitUsage;
        }

        if (!options.Headless && DisplayProblem() is { } noDisplay)
        {
            error.WriteLine("holdout: " + noDisplay);
            return ExitNoDisplay;
        }

        LaunchOptions.DevMode = options.Dev;
        LaunchOptions.Autoplay = options.Autoplay;
        LaunchOptions.AutoplayIdle = options.AutoplayIdle;
        LaunchOptions.Repeat = options.Repeat;
        LaunchOptions.Headless = options.Headless;
        LaunchOptions.DataDirectory = options.DataDirectory is null ? null : Path.GetFullPath(options.DataDirectory);
        LaunchOptions.Seed = seed;
        loop.Input.ScreenSize = new Vector2(options.Width, options.Height);
        Log.Info($"Seed {seed.ToString(CultureInfo.InvariantCulture)}, scene '{choice.Name}'");

        PlatformServices platform;
        try
        {
            platform = DesktopPlatform.Create(LaunchOptions.DataDirectory, loop);
        }
        catch (DataFolderException ex)
        {
            error.WriteLine("holdout: " + ex.Message);
            return ExitDataFolder;
        }
        catch (DataFolderInUseException ex)
        {
            error.WriteLine("holdout: " + ex.Message);
            return ExitDataFolderInUse;
        }

        var audio = AudioHost.Create(options, loop, platform);
        Console.CancelKeyPress += OnCancel;
        try
        {
            return options.Headless ? RunHeadless(loop, choice, options, output) : RunWindow(loop, choice, options, output, error, platform.DataFolder);
        }
        finally
        {
            Console.CancelKeyPress -= OnCancel;
            audio.Dispose();

            // Saves the preference store whatever ended the run.
            platform.Dispose();
        }
    }

    /// <summary>Why a window cannot be opened here, or null. InitWindow without an X display crashes the process, so it is checked first.</summary>
    public static string? DisplayProblem()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return "no display: DISPLAY is not set. Run under a display server (for example: xvfb-run -a dotnet run --project src/Desktop) or use --headless.";
        }

        return null;
    }

    private static void OnCancel(object? sender, ConsoleCancelEventArgs e)
    {
        e.Cancel = true;
        _interrupted = true;
    }

    private static int RunHeadless(GameLoop loop, SceneChoice choice, HostOptions options, TextWriter output)
    {
        var stats = new FrameStats();
        if (options.Stats)
        {
            loop.Passes.Enabled = true;
            stats.DefineGamePasses();
        }

        try
        {
            SceneSelection.Load(loop, choice);
            var frames = 0;
            while (!_interrupted && !loop.QuitRequested && (options.Frames is not { } n || frames < n))
            {
                var start = Stopwatch.GetTimestamp();
                loop.Tick(FixedFrameTime);
                var update = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                if (options.Stats)
                {
                    stats.AddGamePasses(loop.Passes);
                }

                stats.Add(update, 0, update, loop.Scenes.LoadCount);
                frames++;
            }
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "The game loop stopped");
            return ExitFailure;
        }

        if (options.Stats)
        {
            output.WriteLine(stats.Summary("headless"));
        }

        return ExitOk;
    }

    private static int RunWindow(GameLoop loop, SceneChoice choice, HostOptions options, TextWriter output, TextWriter error, string? dataFolder)
    {
        // The window comes back as it was left; a size on the command line wins (and opens a window of that size).
        var windowSettings = WindowSettings.Load(dataFolder, DateTime.UtcNow);
        var (width, height) = !options.SizeGiven && windowSettings.Size is { } saved ? saved : (options.Width, options.Height);
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.ResizableWindow);
        InitWindow(width, height, "Holdout");
        if (!IsWindowReady())
        {
            error.WriteLine($"holdout: could not open a window on display '{Environment.GetEnvironmentVariable("DISPLAY")}'.");
            return ExitNoDisplay;
        }

        var window = new WindowControl();
        WindowControl.Attach(loop, window);
        if (windowSettings.Fullscreen && !options.SizeGiven)
        {
            ToggleBorderlessWindowed();
        }

        window.IsFullscreen = IsWindowState(ConfigFlags.BorderlessWindowMode);
        var windowedSize = (width, height);

        SetExitKey(KeyboardKey.Null);
        // The frame-rate cap is kept here rather than in raylib, so the time a frame takes to make is known apart
        // from the wait for the next one (the 3D resolution follows it).
        SetTargetFPS(0);
        var exitCode = ExitOk;
        SceneRenderer? renderer = null;
        GameThread? game = null;
        var stats = new FrameStats();
        try
        {
            renderer = new SceneRenderer(options.Batching, Path.Combine(AppContext.BaseDirectory, "assets", "fonts"));
            if (options.Stats)
            {
                loop.Passes.Enabled = true;
                renderer.MeasurePasses = true;
                stats.DefineGamePasses();
                stats.DefineRenderPasses();
            }

            UiSystem.DefaultTextMeasurer = new FontTextMeasurer(renderer.Fonts, bold: UiTextBold);
            renderer.Fonts.Preload(UiTextBold);
            game = new GameThread();
            game.Run(() =>
            {
                loop.MakeCurrent();
                SceneSelection.Load(loop, choice);
            });
            var overlayPointer = new OverlayPointer();
            var frames = 0;
            var lastFrameMs = 0.0;
            var display = PlatformServices.For(loop)?.Display;
            var autoScale = new RenderScaleController();
            var escapeWasDown = false;
            var everFocused = false;
            var wheel = 0f;
            var updateMs = 0.0;

            // The window's events are read on its own thread; the wheel turns from both polls of a frame add up.
            void Poll()
            {
                wheel = GetMouseWheelMove();
                PollInputEvents();
                wheel += GetMouseWheelMove();
            }

            // On the game's thread: turns this moment's input (read as levels, so polling here as well as in
            // EndDrawing loses nothing) into the game's and advances it one frame.
            void Step()
            {
                var start = Stopwatch.GetTimestamp();
                var size = new Vector2(GetScreenWidth(), GetScreenHeight());
                var escapeDown = IsKeyDown(KeyboardKey.Escape);
                var blocked = overlayPointer.Route(SponsoredVideoOverlay.Of(loop), GetMousePosition(), IsMouseButtonDown(MouseButton.Left), size, escapeDown && !escapeWasDown);
                escapeWasDown = escapeDown;
                RaylibInput.Fill(loop.Input, size, blocked, wheel);

                // Minimising pauses the game; so does losing focus, unless the player turned that off. Without a
                // window manager focus is never reported, so only a real loss counts.
                var focused = IsWindowFocused();
                everFocused |= focused;
                loop.SetApplicationPaused(IsWindowMinimized() || (everFocused && !focused && SettingsHandler.PauseOnFocusLoss));
                if (options.RecordAudioPath is null)
                {
                    AudioSystem.For(loop)?.SetFocused(focused);
                }

                // A fixed step when the frame count is given makes a run (and its picture) the same every time.
                loop.Tick(options.Frames is null ? GetFrameTime() : FixedFrameTime);
                updateMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }

            // One delegate for the whole run: handing the step over allocates nothing per frame.
            Action step = Step;
            Poll();
            game.Run(step);
            renderer.Collect(loop, new Vector2(GetScreenWidth(), GetScreenHeight()));
            while (true)
            {
                var frameStart = Stopwatch.GetTimestamp();
                frames++;
                var last = WindowShouldClose() || _interrupted || loop.QuitRequested || frames == options.Frames;
                if (window.TakeToggleRequest() | IsKeyPressed(KeyboardKey.F11))
                {
                    ToggleBorderlessWindowed();
                    window.IsFullscreen = IsWindowState(ConfigFlags.BorderlessWindowMode);
                    windowSettings.Fullscreen = window.IsFullscreen;
                    windowSettings.Size = windowedSize;
                    windowSettings.Save(dataFolder);
                }
                else if (!window.IsFullscreen)
                {
                    windowedSize = (GetScreenWidth(), GetScreenHeight());
                }

                var size = new Vector2(GetScreenWidth(), GetScreenHeight());
                BeginDrawing();

                // The game runs its next frame while this one's view, read from the scene before, goes to the driver.
                updateMs = 0.0;
                if (!last)
                {
                    Poll();
                    game.Start(step);
                }

                // The command line wins over the player's setting; auto follows the frames' cost, except in a run
                // that saves a picture, which must come out the same however busy the machine is.
                var scaleChoice = options.RenderScale ?? (options.ScreenshotPath is not null ? RenderScaleChoice.Full : display?.RenderScale ?? RenderScaleChoice.Auto);
                renderer.RenderScale = DisplaySettings.FixedScale(scaleChoice) ?? autoScale.Scale;
                renderer.Submit();

                var waitStart = Stopwatch.GetTimestamp();
                game.Wait();
                var waitMs = Stopwatch.GetElapsedTime(waitStart).TotalMilliseconds;

                // A view drawn into a texture must be filled before it is stretched over the window, which stalls
                // this thread: the next view is read first, while the driver's threads fill this one.
                var collected = false;
                if (!last && renderer.ViewInTexture)
                {
                    renderer.Collect(loop, size);
                    collected = true;
                }

                renderer.Finish(loop, size, lastFrameMs);
                if (last && options.ScreenshotPath is { } path && !SaveScreenshot(path, error))
                {
                    exitCode = ExitFailure;
                }

                // Otherwise the next view is read while the driver's threads fill this picture.
                if (!last && !collected)
                {
                    Rlgl.DrawRenderBatchActive();
                    GpuQueue.Submit();
                    renderer.Collect(loop, size);
                }

                var present = Stopwatch.GetTimestamp();
                EndDrawing();
                var presentMs = Stopwatch.GetElapsedTime(present).TotalMilliseconds;
                var madeMs = Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds;
                if (scaleChoice == RenderScaleChoice.Auto)
                {
                    var before = autoScale.Scale;
                    if (autoScale.Add(madeMs) != before)
                    {
                        Log.Info(string.Create(CultureInfo.InvariantCulture, $"3D resolution {autoScale.Scale * 100:F0} % from frame {frames}"));
                    }
                }

                if (options.MaxFps > 0 && 1000.0 / options.MaxFps > madeMs)
                {
                    WaitTime((1000.0 / options.MaxFps - madeMs) / 1000.0);
                }

                lastFrameMs = Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds;
                if (options.Stats)
                {
                    renderer.PassMs[(int)RenderPass.Present] = presentMs;
                    stats.AddGamePasses(loop.Passes);
                    stats.AddRenderPasses(renderer.PassMs);
                    renderer.ClearPasses();
                }

                stats.Add(updateMs, lastFrameMs - waitMs, lastFrameMs, loop.Scenes.LoadCount);
                if (last)
                {
                    break;
                }
            }
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "The game loop stopped");
            exitCode = ExitFailure;
        }
        finally
        {
            game?.Dispose();

            // A size given on the command line is for that run; the remembered one stays.
            if (!options.SizeGiven)
            {
                if (windowedSize.width is >= CommandLine.MinWindowSide and <= CommandLine.MaxWindowSide
                    && windowedSize.height is >= CommandLine.MinWindowSide and <= CommandLine.MaxWindowSide)
                {
                    windowSettings.Size = windowedSize;
                }

                windowSettings.Fullscreen = window.IsFullscreen;
                windowSettings.Save(dataFolder);
            }
            WindowControl.Detach(loop);
            UiSystem.DefaultTextMeasurer = HeadlessTextMeasurer.Instance;
            renderer?.Dispose();
            CloseWindow();
        }

        if (options.Stats && renderer is not null)
        {
            output.WriteLine(stats.Summary($"{renderer.Mode.ToString().ToLowerInvariant()}, {renderer.LastShapeCount} shapes, {renderer.LastParticleCount} particles, {renderer.LastTriangles} triangles, {renderer.LastDrawCalls} draw calls"));
        }

        return exitCode;
    }

    /// <summary>Saves what has been drawn so far this frame as PNG, creating the folder.</summary>
    private static unsafe bool SaveScreenshot(string path, TextWriter error)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
            if (Path.GetDirectoryName(full) is { Length: > 0 } folder)
            {
                Directory.CreateDirectory(folder);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error.WriteLine($"holdout: cannot create the folder for screenshot '{path}': {ex.Message}");
            return false;
        }

        Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        try
        {
            var size = 0;
            byte* png;
            fixed (byte* ext = ".png\0"u8)
            {
                png = ExportImageToMemory(image, (sbyte*)ext, &size);
            }

            if (png is null || size <= 0)
            {
                error.WriteLine($"holdout: could not encode the screenshot for '{full}'.");
                return false;
            }

            try
            {
                File.WriteAllBytes(full, new ReadOnlySpan<byte>(png, size).ToArray());
            }
            finally
            {
                MemFree(png);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"holdout: cannot write screenshot '{full}': {ex.Message}");
            return false;
        }
        finally
        {
            UnloadImage(image);
        }

        Log.Info($"Screenshot saved to {full} ({image.Width}x{image.Height})");
        return true;
    }
}
