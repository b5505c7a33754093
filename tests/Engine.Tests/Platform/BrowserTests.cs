/*
 * Checks which addresses ExternalBrowser agrees to open and how it hands them to the operating
 * system. FakeStarter stands in for process creation and keeps the start info, so no browser is
 * launched and a test can inspect the exact command. The opener is chosen by an explicit platform,
 * which makes the results the same on whatever machine runs the tests. Log capture shows how much
 * of an address reaches the log.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Holdout.Engine.Core;
using Holdout.Engine.Platform;

namespace Holdout.Engine.Tests.Platform;

public sealed class BrowserTests
{
    [Theory]
    [InlineData("file:///etc/passwd", "file:")]
    [InlineData("javascript:alert(document.cookie)", "javascript:")]
    [InlineData("mailto:someone@example.com", "mailto:")]
    [InlineData("ftp://example.com/file", "ftp://example.com")]
    [InlineData("relative/page.html", "relative or malformed")]
    [InlineData("--help", "relative or malformed")]
    [InlineData("", "relative or malformed")]
    [InlineData("   ", "relative or malformed")]
    public void Anything_but_an_absolute_web_address_is_refused_without_starting_a_process(string url, string named)
    {
        var starter = new FakeStarter();
        var browser = new ExternalBrowser(starter, BrowserOpener.ForOs(OSPlatform.Linux));
        using var capture = Log.Capture();

        Assert.False(browser.Open(url));

        Assert.Empty(starter.Started);
        var warning = Assert.Single(capture.Entries).Message;
        Assert.Contains("Refused to open", warning, StringComparison.Ordinal);
        // The warning names just enough to recognise the address: the scheme, or for the ftp row
        // the scheme and host without the path.
        Assert.Contains(named, warning, StringComparison.Ordinal);
        // The headless browser has to refuse the same addresses, so code tested against it meets
        // the same answers.
        Assert.False(new HeadlessBrowser().Open(url));
    }

    [Fact]
    public void Unix_paths_that_parse_as_file_addresses_are_refused_too()
    {
        var starter = new FakeStarter();
        // On Unix .NET parses a rooted path as an absolute file address, so checking for
        // "absolute" alone would let it through.
        Assert.False(new ExternalBrowser(starter, BrowserOpener.ForOs(OSPlatform.Linux)).Open("/etc/passwd"));
        Assert.Empty(starter.Started);
    }

    [Theory]
    [InlineData("Linux", "xdg-open")]
    [InlineData("OSX", "open")]
    [InlineData("Windows", "rundll32.exe", "url.dll,FileProtocolHandler")]
    public void A_web_address_goes_to_the_platform_opener_as_one_plain_argument_and_only_its_host_is_logged(string os, string opener, params string[] leading)
    {
        var starter = new FakeStarter();
        var browser = new ExternalBrowser(starter, BrowserOpener.ForOs(OSPlatform.Create(os.ToUpperInvariant())));
        using var capture = Log.Capture();

        // Spaces, quotes and shell characters must stay inside a single argument, with spaces and
        // quotes percent-encoded.
        Assert.True(browser.Open("https://example.com/a page;rm -rf ~?token=SECRET&x=\"$(id)\""));

        var info = Assert.Single(starter.Started);
        Assert.Equal(opener, info.FileName);
        Assert.False(info.UseShellExecute);
        Assert.Equal([.. leading, "https://example.com/a%20page;rm%20-rf%20~?token=SECRET&x=%22$(id)%22"], info.ArgumentList);
        // Process.Start rejects a start info that fills both Arguments and ArgumentList, so this
        // one must stay empty.
        Assert.Equal("", info.Arguments);
        var line = Assert.Single(capture.Entries).Message;
        Assert.Contains("https://example.com", line, StringComparison.Ordinal);
        Assert.DoesNotContain("SECRET", line, StringComparison.Ordinal);
    }

    [Fact]
    public void An_opener_that_cannot_start_is_reported_and_answered_false()
    {
        var browser = new ExternalBrowser(new FakeStarter { Fail = true }, BrowserOpener.ForOs(OSPlatform.Linux));
        using var capture = Log.Capture();

        Assert.False(browser.Open("http://example.com/"));
        Assert.Contains("xdg-open", Assert.Single(capture.Errors), StringComparison.Ordinal);
    }

    /// <summary>
    /// Records start requests in order. With Fail set it throws before recording, using the
    /// exception type that Process.Start raises when the program is not found.
    /// </summary>
    private sealed class FakeStarter : IProcessStarter
    {
        public List<ProcessStartInfo> Started { get; } = [];

        public bool Fail { get; init; }

        public void Start(ProcessStartInfo startInfo)
        {
            if (Fail)
            {
                throw new System.ComponentModel.Win32Exception(2, "No such file or directory");
            }

            Started.Add(startInfo);
        }
    }
}
