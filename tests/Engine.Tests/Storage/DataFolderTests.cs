/*
 * Covers how the data folder is chosen, created and held. Locate picks a path and names the rule
 * that supplied it, Resolve also creates the folder, and Claim takes a lock in it that lasts until
 * the returned object is disposed. The environment is passed in as a lookup function, so the cases
 * for the first two need no change to the variables of the test process. Failures must name the
 * folder and give a readable reason.
 */
using Holdout.Engine.Storage;

namespace Holdout.Engine.Tests.Storage;

public sealed class DataFolderTests
{
    /// <summary>
    /// An empty option or variable counts as unset, as the third case shows. In the fourth the XDG
    /// path is relative and is passed over for the home folder.
    /// </summary>
    [Theory]
    [InlineData("/opt/d", "/env", "/xdg", "/home/p", "/opt/d", "--data-dir")]
    [InlineData(null, "/env", "/xdg", "/home/p", "/env", "HOLDOUT_DATA_DIR")]
    [InlineData("", "", "/xdg", "/home/p", "/xdg/holdout", "XDG_DATA_HOME")]
    [InlineData(null, null, "relative/xdg", "/home/p", "/home/p/.local/share/holdout", "home folder")]
    [InlineData(null, null, null, "/home/p", "/home/p/.local/share/holdout", "home folder")]
    public void The_folder_comes_from_the_first_rule_that_is_set(string? option, string? env, string? xdg, string? home, string expected, string rule)
    {
        var vars = new Dictionary<string, string?> { ["HOLDOUT_DATA_DIR"] = env, ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        var (path, source) = DataFolder.Locate(option, name => vars.GetValueOrDefault(name));
        // The expected path is normalised the same way, so the comparison also holds where a
        // rooted path gains a drive letter.
        Assert.Equal(Path.GetFullPath(expected), path);
        Assert.Equal(rule, source);
    }

    [Fact]
    public void A_missing_folder_is_created_and_a_file_in_the_way_is_a_clear_error()
    {
        using var temp = new TempFolder();
        var nested = Path.Combine(temp.Path, "a", "b");
        Assert.Equal(nested, DataFolder.Resolve(nested, _ => null));
        Assert.True(Directory.Exists(nested));
        Assert.Empty(Directory.GetFileSystemEntries(nested));

        var file = temp.File("taken");
        File.WriteAllText(file, "x");
        var ex = Assert.Throws<DataFolderException>(() => DataFolder.Resolve(null, n => n == "HOLDOUT_DATA_DIR" ? file : null));
        Assert.Contains(file, ex.Message, StringComparison.Ordinal);
        Assert.Contains("HOLDOUT_DATA_DIR", ex.Message, StringComparison.Ordinal);
        Assert.Contains("a file of that name is in the way", ex.Message, StringComparison.Ordinal);

        // Here the obstacle is a parent: "taken" is a file, so no folder can be created beneath
        // it.
        var under = Path.Combine(file, "sub");
        var nestedEx = Assert.Throws<DataFolderException>(() => DataFolder.Resolve(under, _ => null));
        Assert.Contains(under, nestedEx.Message, StringComparison.Ordinal);
    }
}

public sealed class DataFolderLockTests
{
    [Fact]
    public void One_holder_at_a_time_and_the_lock_passes_on_when_it_is_let_go()
    {
        using var temp = new TempFolder();
        var folder = Path.Combine(temp.Path, "data");
        // There is no using here because letting go of the first lock halfway through is the step
        // under test.
        var first = DataFolder.Claim(folder, "--data-dir");
        var ex = Assert.Throws<DataFolderInUseException>(() => DataFolder.Claim(folder, "--data-dir"));
        Assert.Contains($"'{folder}' (from --data-dir) is in use by another copy", ex.Message, StringComparison.Ordinal);

        first.Dispose();
        using var second = DataFolder.Claim(folder, "--data-dir");
        // The lock file is the only entry in the claimed folder.
        Assert.Equal([DataFolderLock.FileName], Directory.GetFileSystemEntries(folder).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData("/proc/self/holdout", "inside the system's 'proc' file system")]
    [InlineData("/proc/self", "inside the system's 'proc' file system")]
    public void A_folder_on_a_system_file_system_is_refused_with_the_reason(string path, string reason)
    {
        // The proc file system belongs to Linux; elsewhere the case returns early and counts as
        // passed.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        // ThrowsAny also accepts subclasses of the exception, so the wording checked below matters
        // here, not the exact type.
        var ex = Assert.ThrowsAny<DataFolderException>(() => DataFolder.Claim(path, "--data-dir"));
        Assert.Contains(reason, ex.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("Could not find", ex.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("..", ex.Message, StringComparison.Ordinal);
    }
}
