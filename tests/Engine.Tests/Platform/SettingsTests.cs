/*
 * Exercises the loading of settings in layers: built-in values first, then a shipped file, then an
 * optional user file that overrides single keys. Most cases write small JSON files into a
 * temporary folder, load them and compare both the resulting values and the list of problems.
 * Loading is expected not to throw on bad input: a rejected entry leaves the value of the layer
 * below and adds one problem text with file, line and key. One case instead reads the file in the
 * repository's content folder.
 */
using Holdout.Engine.Core;
using Holdout.Engine.Platform;
using Holdout.Engine.Tests.Storage;

namespace Holdout.Engine.Tests.Platform;

public sealed class SettingsTests : IDisposable
{
    private const string AdsKey = "0a1b2c3d4";
    private const string AttributionKey = "ABCDEFGHIJKLMNOPQRSTUVWXYZ012345";

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void The_shipped_file_is_valid_and_fills_every_value()
    {
        // This is the real file from the source tree, found through the solution's folder, so an
        // edit to it that breaks a key or an address fails here.
        var path = Path.Combine(RepoRoot(), "content", Settings.FileName);
        var settings = Settings.Load(path);

        Assert.Empty(settings.Problems);
        Assert.Matches("^[0-9a-f]{9}$", settings.AdsAppKey);
        Assert.Matches("^[A-Z0-9]{32}$", settings.AttributionKey);
        // A bad address is passed as the assertion's message, so the failure shows which of the
        // three was refused.
        foreach (var url in new[] { settings.PrivacyPolicyUrl, settings.TermsOfServiceUrl, settings.StorePageUrl })
        {
            Assert.True(WebAddress.TryParse(url, out _, out _), url);
        }
    }

    [Theory]
    [InlineData("\"analyticsEnabled\": \"no\"", "analyticsEnabled", "must be true or false")]
    [InlineData("\"adsAppKey\": 123456789", "adsAppKey", "must be a string")]
    [InlineData("\"adsAppKey\": \"0A1B2C3D4\"", "adsAppKey", "9 lowercase hexadecimal")]
    [InlineData("\"attributionKey\": \"abcdefghijklmnopqrstuvwxyz012345\"", "attributionKey", "32 upper-case")]
    [InlineData("\"storePageUrl\": \"javascript:alert(1)\"", "storePageUrl", "http or https")]
    [InlineData("\"simulatedAdVideoSeconds\": -1", "simulatedAdVideoSeconds", "between 0 and 3600")]
    [InlineData("\"adsKey\": \"0a1b2c3d4\"", "adsKey", "unknown key")]
    public void A_bad_value_or_unknown_key_is_reported_with_file_and_key_and_the_earlier_value_stays(string line, string key, string expected)
    {
        // The user file below holds just the one bad entry, so whatever the settings contain
        // afterwards must come from this file or from the built-in values.
        var shipped = Write("shipped.json", $$"""{ "adsAppKey": "{{AdsKey}}", "analyticsEnabled": true, "storePageUrl": "https://example.com/s", "simulatedAdVideoSeconds": 5 }""");
        var user = Write("user.json", "{ " + line + " }");

        using var capture = Log.Capture();
        var settings = Settings.Load(shipped, user);

        var problem = Assert.Single(settings.Problems);
        Assert.Contains(user, problem, StringComparison.Ordinal);
        // The user file is written as a single line, which is why the position is 1 in each case.
        Assert.StartsWith($"{user}:1: {key}: ", problem, StringComparison.Ordinal);
        Assert.Contains(expected, problem, StringComparison.Ordinal);
        Assert.True(capture.Contains(problem, LogLevel.Warning));
        Assert.Equal(AdsKey, settings.AdsAppKey);
        Assert.True(settings.AnalyticsEnabled);
        Assert.Equal("https://example.com/s", settings.StorePageUrl);
        // In the case with -1 the shipped 5 has to survive: the value is neither clamped to 0 nor
        // taken over.
        Assert.Equal(5f, settings.SimulatedAdVideoSeconds);

        // Neither the rejected value nor a configured key reaches the log.
        Assert.DoesNotContain(capture.Entries, e => e.Message.Contains("0A1B2C3D4", StringComparison.Ordinal) || e.Message.Contains(AdsKey, StringComparison.Ordinal)
            || e.Message.Contains("alert", StringComparison.Ordinal) || e.Message.Contains("abcdefghij", StringComparison.Ordinal));
    }

    [Fact]
    public void The_user_file_overrides_key_by_key_and_may_carry_comments()
    {
        // The "_comment" entry must load without a problem, although an unknown key such as
        // "adsKey" is reported in the cases above.
        var shipped = Write("shipped.json", $$"""
            { "_comment": "defaults", "adsAppKey": "{{AdsKey}}", "attributionKey": "{{AttributionKey}}",
              "privacyPolicyUrl": "https://example.com/p", "analyticsEnabled": true }
            """);
        // The line comment and the comma after the last entry are not strict JSON; both must be
        // accepted, since the test expects no problems.
        var user = Write("user.json", """
            {
              // the player switched analytics off
              "analyticsEnabled": false,
              "privacyPolicyUrl": "http://example.org/privacy",
            }
            """);

        var settings = Settings.Load(shipped, user);

        Assert.Empty(settings.Problems);
        Assert.False(settings.AnalyticsEnabled);
        Assert.Equal("http://example.org/privacy", settings.PrivacyPolicyUrl);
        Assert.Equal(AdsKey, settings.AdsAppKey);
        Assert.Equal(AttributionKey, settings.AttributionKey);
        // Neither file sets this key, so 2 is the built-in value showing through both layers.
        Assert.Equal(2f, settings.SimulatedAdLoadSeconds);
        // The text form is what callers put into the log, so it has to leave out both keys even
        // when they are valid.
        Assert.DoesNotContain(AdsKey, settings.ToString(), StringComparison.Ordinal);
        Assert.DoesNotContain(AttributionKey, settings.ToString(), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("{ \"adsAppKey\": ", "not valid JSON")]
    [InlineData("[]", "must hold one JSON object")]
    [InlineData(null, "was not found")]
    public void A_broken_or_missing_shipped_file_leaves_the_built_in_values(string? content, string expected)
    {
        // Null stands for a file that is not written at all. The user path is absent in each case
        // too, and the single problem expected below shows that a missing user file is not
        // reported.
        var path = content is null ? _folder.File("absent.json") : Write("shipped.json", content);
        var settings = Settings.Load(path, _folder.File("no-user-file.json"));

        var problem = Assert.Single(settings.Problems);
        Assert.Contains(path, problem, StringComparison.Ordinal);
        Assert.Contains(expected, problem, StringComparison.Ordinal);
        Assert.Equal("", settings.AdsAppKey);
        Assert.Equal("", settings.StorePageUrl);
        Assert.True(settings.AnalyticsEnabled);
    }

    [Fact]
    public void Problems_name_the_file_and_the_one_based_line_as_content_files_do_and_a_byte_order_mark_is_fine()
    {
        var user = _folder.File("user.json");
        File.WriteAllBytes(user, [.. System.Text.Encoding.UTF8.Preamble, .. """
            {
              // a comment
              "analyticsEnabled": false,

              "adsAppKey": 5,
              "nope": 1
            }
            """u8]);
        var settings = Settings.Load(Write("shipped.json", "{}"), user);
        Assert.Collection(
            settings.Problems,
            p => Assert.StartsWith($"{user}:5: adsAppKey: must be a string", p, StringComparison.Ordinal),
            p => Assert.StartsWith($"{user}:6: nope: unknown key", p, StringComparison.Ordinal));
        Assert.False(settings.AnalyticsEnabled);

        // The misspelt literal is on the third line. The JSON reader counts lines from zero and
        // adds its own "LineNumber" text to its messages, so the problem must convert the number
        // and drop that text.
        var broken = Write("broken.json", "{\n  \"adsAppKey\": \"0a1b2c3d4\",\n  \"analyticsEnabled\": tru\n}");
        var problem = Assert.Single(Settings.Load(broken).Problems);
        Assert.StartsWith($"{broken}:3: (syntax): not valid JSON (", problem, StringComparison.Ordinal);
        Assert.DoesNotContain("LineNumber", problem, StringComparison.Ordinal);
        // Two full stops in a row would show that a message ending in one was built into a
        // sentence that adds another.
        Assert.DoesNotContain("..", problem, StringComparison.Ordinal);
    }

    /// <summary>
    /// Returns the full path, since the tests look for it in the problem texts. A file that already
    /// has the name is overwritten.
    /// </summary>
    private string Write(string name, string text)
    {
        var path = _folder.File(name);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// Climbs from the folder of the running tests to the first one that holds the solution file:
    /// from /r/tests/bin it checks that folder, then /r/tests, then /r. Above the root of the drive
    /// Parent is null, which ends the loop and leads to the exception.
    /// </summary>
    internal static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Holdout.sln")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("The repository root (Holdout.sln) is not above " + AppContext.BaseDirectory);
    }
}
