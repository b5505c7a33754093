/*
 * Pins down how GameThread runs jobs for the window thread and how text is measured away from that
 * thread. Start hands over one job and returns, Wait blocks until it is done and rethrows its
 * failure, and Run returns once its job has finished. Because the tests read what a job wrote only
 * after Wait, Run or Join, the shared locals need no lock.
 */
using Holdout.Desktop.Hosting;
using Holdout.Desktop.Rendering;
using Holdout.Engine.Core;

namespace Holdout.Desktop.Tests.Hosting;

public class GameThreadTests
{
    [Fact]
    public void JobsRunOneAtATimeOnOneThreadOfTheirOwnAndKeepItsLookups()
    {
        using var game = new GameThread();
        var loop = new GameLoop();
        var threads = new List<int>();
        GameLoop? seen = null;
        game.Run(() =>
        {
            threads.Add(Environment.CurrentManagedThreadId);
            loop.MakeCurrent();
        });
        game.Start(() =>
        {
            threads.Add(Environment.CurrentManagedThreadId);
            seen = GameLoop.Current;
        });
        // A second Start is refused until Wait has been called, even if the first job has already
        // finished, so this holds whatever the timing.
        Assert.Throws<InvalidOperationException>(() => game.Start(() => { }));
        game.Wait();

        Assert.Equal(2, threads.Count);
        Assert.Equal(threads[0], threads[1]);
        Assert.NotEqual(Environment.CurrentManagedThreadId, threads[0]);

        // Per-thread lookups made by one job hold for the next.
        Assert.Same(loop, seen);
    }

    [Fact]
    public void AFailingJobIsReportedOnTheWaitingThreadAndTheThreadGoesOn()
    {
        using var game = new GameThread();
        game.Start(() => throw new FormatException("broken frame"));
        var thrown = Assert.Throws<FormatException>(game.Wait);
        Assert.Equal("broken frame", thrown.Message);
        // The test's name can enter the trace only through the lambda that threw, whose generated
        // name contains it. A rethrow that reset the trace would lose it.
        Assert.Contains(nameof(AFailingJobIsReportedOnTheWaitingThreadAndTheThreadGoesOn), thrown.StackTrace);

        var ran = false;
        game.Run(() => ran = true);
        Assert.True(ran);
    }

    [Fact]
    public void DisposingWhileAJobRunsLetsItFinishFirst()
    {
        var game = new GameThread();
        using var started = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        var finished = false;
        game.Start(() =>
        {
            started.Set();
            release.Wait();
            finished = true;
            // The failure has no Wait to report it. Were Dispose to rethrow it, the exception
            // would go unhandled on the disposing thread and end the test process.
            throw new InvalidOperationException("ignored once the window has given up");
        });
        // Without this wait Dispose could come before the job has begun, and the test would no
        // longer cover a running job.
        started.Wait();
        var finishedWhenDisposed = false;
        var disposing = new Thread(() =>
        {
            game.Dispose();
            // The flag is copied the moment Dispose returns; reading it after Join could hide a
            // Dispose that came back too early.
            finishedWhenDisposed = finished;
        });
        disposing.Start();
        release.Set();
        disposing.Join();
        Assert.True(finishedWhenDisposed);
    }
}

public class FontMetricsTests
{
    /// <summary>
    /// The game measures text on its own thread, where there is no GL context: the metrics must come without a
    /// texture, and must be those the drawn font uses.
    /// </summary>
    [Fact]
    public void TextIsMeasuredOffTheWindowThreadWithoutMakingATexture()
    {
        using var fonts = new DesktopFonts(Path.Combine(AppContext.BaseDirectory, "assets", "fonts"));
        var measurer = new FontTextMeasurer(fonts, bold: true);
        var width = 0f;
        var font = default(Raylib_cs.Font);
        var other = new Thread(() =>
        {
            width = measurer.MeasureWidth("Wave 1/4", 40f);
            font = fonts.MetricsForSize(40f, bold: true);
        });
        other.Start();
        other.Join();

        // Texture id 0 means that nothing was uploaded to the graphics card.
        Assert.Equal(0u, font.Texture.Id);
        Assert.Equal(40, font.BaseSize);
        Assert.Equal(fonts.Codepoints.Length, font.GlyphCount);
        Assert.True(width > 100f && width < 260f, $"'Wave 1/4' at 40 px measured {width}");

        // Runs measured apart add up to the whole line.
        Assert.Equal(width, measurer.MeasureWidth("Wave ", 40f) + measurer.MeasureWidth("1/4", 40f), 3);
        // Guards against a measurer that gives each letter the same width, which would still pass
        // the sum above.
        Assert.True(measurer.MeasureWidth("WWW", 40f) > measurer.MeasureWidth("iii", 40f));
    }
}
