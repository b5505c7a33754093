/*
 * Tests a key-value store that keeps typed preferences in memory and saves them to one JSON file.
 * Values reach the file by two routes: directly on the calling thread through Save, a pause of the
 * application or Dispose, or through a writer thread once the store is attached to a game loop and
 * a frame with changes ends. Tests of the second route must therefore wait for background writes
 * before they look at the file. The remaining cases cover damaged files, leftovers of interrupted
 * writes, failing or read-only targets and symbolic links. Each test has its own temporary folder.
 */
using System.Text.Json;
using Holdout.Engine.Core;
using Holdout.Engine.Storage;

namespace Holdout.Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// Limit for each wait on the writer thread. The result is asserted wherever it is used, so
    /// running out of time is a failure and not a silent pass.
    /// </summary>
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(30);

    private readonly TempFolder _folder = new();

    private string PrefsPath => _folder.File(PreferenceStore.FileName);

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_text_set_as_utf8_reads_back_and_is_written_byte_for_byte_as_the_same_string()
    {
        // Quotes, a non-ASCII letter, angle brackets, a line break and a control character are the
        // places where escaping could differ between the string route and the UTF-8 route.
        const string Text = "{\"data\":[{\"Type\":2,\"Health\":12.5}],\"name\":\"Zoë \\\"q\\\" <b>\"}\n\u0001";
        using (var asString = PreferenceStore.Open(_folder.Path))
        {
            asString.SetString("units", Text);
            Assert.True(asString.Save());
        }

        var expected = File.ReadAllBytes(PrefsPath);
        // With the file gone the second store starts empty, so the bytes compared at the end can
        // come only from the UTF-8 route.
        File.Delete(PrefsPath);
        using (var asBytes = PreferenceStore.Open(_folder.Path))
        {
            // A first value is set so that the second call has to replace stored bytes, not just
            // add a new entry.
            asBytes.SetString("units", System.Text.Encoding.UTF8.GetBytes("stale"));
            asBytes.SetString("units", System.Text.Encoding.UTF8.GetBytes(Text));
            Assert.Equal(Text, asBytes.GetString("units"));
            Assert.Equal(PreferenceType.String, asBytes.TypeOf("units"));
            Assert.True(asBytes.Save());
            Assert.False(asBytes.HasUnsavedChanges);

            // The same bytes again are no change.
            asBytes.SetString("units", System.Text.Encoding.UTF8.GetBytes(Text));
            Assert.False(asBytes.HasUnsavedChanges);
            // 0xC3 announces a two-byte sequence, but 0x28 is not a continuation byte, so this is
            // not valid UTF-8. The file comparison below also shows that the refused bytes did not
            // displace the stored text.
            Assert.Throws<ArgumentException>(() => asBytes.SetString("units", [0xC3, 0x28]));
        }

        Assert.Equal(expected, File.ReadAllBytes(PrefsPath));
        using var reopened = PreferenceStore.Open(_folder.Path);
        Assert.Equal(Text, reopened.GetString("units"));
    }

    [Fact]
    public void Texts_set_as_utf8_every_frame_reach_the_file_through_the_writer_thread_intact()
    {
        var loop = new GameLoop();
        using (var store = PreferenceStore.Open(_folder.Path))
        {
            store.Attach(loop);
            // Every frame overwrites this one buffer, so the store has to copy the bytes during
            // SetString. The longest text, such as "[299," with up to 16 letters and a bracket,
            // takes 22 bytes and fits easily.
            var buffer = new byte[64];
            for (var frame = 0; frame < 300; frame++)
            {
                // Lengths change too, so a torn copy would show.
                var length = System.Text.Encoding.UTF8.GetBytes($"[{frame},{new string('x', frame % 17)}]", buffer);
                store.SetString("units", buffer.AsSpan(0, length));
                loop.Tick(1f / 60f);
                // Checks at frames 0, 50 and so on up to 250. Between them the writer is not
                // waited for, so changes can arrive while it is still busy.
                if (frame % 50 == 0)
                {
                    Assert.True(store.WaitForBackgroundWrites(Wait));
                    var written = PreferenceStore.Open(_folder.Path);
                    Assert.Equal($"[{frame},{new string('x', frame % 17)}]", written.GetString("units"));
                }
            }
        }

        // The store has been disposed by now, so the last frame must be on disk: 299 % 17 is 10,
        // hence ten letters.
        Assert.Equal($"[299,{new string('x', 299 % 17)}]", PreferenceStore.Open(_folder.Path).GetString("units"));
    }

    [Fact]
    public void A_write_of_the_file_allocates_only_its_handle()
    {
        using var store = PreferenceStore.Open(_folder.Path);
        store.SetString("skinsData", "[{\"ID\":2,\"Equiped\":true}]");
        store.SetFloat("musicVolume", 0.5f);

        // Warm up with the exact code measured below.
        for (var i = 0; i < 3; i++)
        {
            store.SetInt("LastProgressWaveTime", i);
            Assert.True(store.Save());
        }

        // The values 100 to 199 differ from the warm-up's 0 to 2 and from each other, so every
        // round has a real change to write. The last one, 199, is then read back from the file.
        BytesPerWrite(i => store.SetInt("LastProgressWaveTime", 100 + i));
        Assert.Equal(199, PreferenceStore.Open(_folder.Path).GetInt("LastProgressWaveTime"));

        // A record set as UTF-8 from a reused buffer costs nothing more, changed or not.
        var record = new byte[] { (byte)'[', (byte)'0', (byte)']' };
        for (var i = 0; i < 3; i++)
        {
            record[1] = (byte)('0' + i);
            store.SetString("units", record);
            Assert.True(store.Save());
        }

        // The digit changes in every round, even from 9 back to 0, while the record stays three
        // bytes long. The first round writes 0 after the warm-up's 2, so it is a change as well.
        BytesPerWrite(i =>
        {
            record[1] = (byte)('0' + (i % 10));
            store.SetString("units", record);
        });

        // One change and its write, a hundred times: the usual round allocates the handle alone. Now and then the
        // runtime's file calls take a little more of their own (more often while other tests run beside this
        // one), so the rounds are judged by their median and their mean.
        void BytesPerWrite(Action<int> change)
        {
            var rounds = new long[100];
            for (var i = 0; i < rounds.Length; i++)
            {
                // This counter covers the current thread alone, so parallel tests do not add to
                // it. It measures the write only because Save does its work on the calling thread;
                // no loop is attached here.
                var before = GC.GetAllocatedBytesForCurrentThread();
                change(i);
                Assert.True(store.Save());
                rounds[i] = GC.GetAllocatedBytesForCurrentThread() - before;
            }

            // Of 100 sorted rounds, index 50 is the upper of the two middle values. The median
            // ignores rare outliers, while the mean limit of 1024 still caps the total at 102,400
            // bytes.
            var sorted = rounds.Order().ToArray();
            Assert.True(sorted[rounds.Length / 2] <= 128, $"median {sorted[rounds.Length / 2]} B per write");
            Assert.True(rounds.Average() <= 1024, $"mean {rounds.Average():F0} B per write");
        }
    }

    [Fact]
    public void Every_type_survives_a_reopen_and_the_file_keeps_the_type()
    {
        using (var store = PreferenceStore.Open(_folder.Path))
        {
            store.SetInt("PlayerMoney", 120);
            store.SetInt("min", int.MinValue);
            store.SetFloat("volume", 0.1f);
            store.SetFloat("nan", float.NaN);
            store.SetFloat("inf", float.NegativeInfinity);
            store.SetString("data", "[{\"ID\":3,\"Equiped\":true}]");
            store.SetString("name", "Zoë \"quoted\"\n<b>");
            store.SetString("empty", "");
            Assert.True(store.Save());
        }

        using var reopened = PreferenceStore.Open(_folder.Path);
        Assert.Equal(120, reopened.GetInt("PlayerMoney"));
        Assert.Equal(int.MinValue, reopened.GetInt("min"));
        Assert.Equal(0.1f, reopened.GetFloat("volume"));
        Assert.True(float.IsNaN(reopened.GetFloat("nan")));
        Assert.Equal(float.NegativeInfinity, reopened.GetFloat("inf"));
        Assert.Equal("[{\"ID\":3,\"Equiped\":true}]", reopened.GetString("data"));
        Assert.Equal("Zoë \"quoted\"\n<b>", reopened.GetString("name"));
        // GetString also returns an empty text for an absent key, so only HasKey and TypeOf can
        // prove that the empty value was stored.
        Assert.True(reopened.HasKey("empty"));
        Assert.Equal(PreferenceType.String, reopened.TypeOf("empty"));

        // The raw file is checked too: each key holds an object whose member name states the type,
        // which lets a reopened store tell an int from a float.
        using var json = JsonDocument.Parse(File.ReadAllBytes(PrefsPath));
        Assert.Equal(120, json.RootElement.GetProperty("PlayerMoney").GetProperty("int").GetInt32());
        Assert.Equal(0.1f, json.RootElement.GetProperty("volume").GetProperty("float").GetSingle());
        // JSON has no number for NaN, so it is stored as a string under the "float" member.
        Assert.Equal("NaN", json.RootElement.GetProperty("nan").GetProperty("float").GetString());
    }

    [Fact]
    public void Reads_of_absent_keys_or_of_another_type_give_the_default_and_deletes_persist()
    {
        using (var store = PreferenceStore.Open(_folder.Path))
        {
            Assert.Equal(-1, store.GetInt("LastLoadedRandom", -1));
            Assert.Equal("", store.GetString("skinsData"));
            store.SetString("k", "text");
            // A value of another type is not converted; the caller's default comes back as if the
            // key were absent.
            Assert.Equal(7, store.GetInt("k", 7));
            Assert.Equal(2.5f, store.GetFloat("k", 2.5f));

            store.SetInt("k", 3);
            Assert.Equal(3, store.GetInt("k"));
            // Setting the int replaced the text, since a key holds one type at a time.
            Assert.Equal("", store.GetString("k"));

            store.SetInt("gone", 1);
            store.SetInt("kept", 2);
            // This save puts "gone" into the file first. Without it, the key's absence after
            // reopening would not show that a deletion is written.
            store.Save();
            store.DeleteKey("gone");
            store.Save();
        }

        using (var store = PreferenceStore.Open(_folder.Path))
        {
            Assert.False(store.HasKey("gone"));
            Assert.Equal(2, store.GetInt("kept"));
            store.DeleteAll();
            store.Save();
        }

        using var empty = PreferenceStore.Open(_folder.Path);
        Assert.Equal(0, empty.Count);
    }

    [Fact]
    public void Changes_go_to_the_writer_at_the_end_of_the_frame_that_made_them_and_only_then()
    {
        var loop = new GameLoop();
        using var store = PreferenceStore.Open(_folder.Path);
        store.Attach(loop);

        store.SetInt("PlayerMoney", 5);
        // The wait rules out a write that is merely late: with no frame ended, nothing may have
        // been handed to the writer.
        Assert.True(store.WaitForBackgroundWrites(Wait));
        Assert.False(File.Exists(PrefsPath));
        loop.Tick(1f / 60f);
        Assert.True(store.WaitForBackgroundWrites(Wait));
        Assert.Equal(5, ReadInt("PlayerMoney"));
        Assert.False(store.HasUnsavedChanges);

        // A frame without changes writes nothing, and neither does a write of the same value.
        File.Delete(PrefsPath);
        // The deleted file acts as the detector: any write, even of unchanged values, would bring
        // it back.
        loop.Tick(1f / 60f);
        store.SetInt("PlayerMoney", 5);
        loop.Tick(1f / 60f);
        Assert.True(store.WaitForBackgroundWrites(Wait));
        Assert.False(File.Exists(PrefsPath));

        // Many frames of changes end with the latest value in the file, however the writes fell.
        for (var i = 6; i <= 40; i++)
        {
            store.SetInt("PlayerMoney", i);
            // Three more keys take turns, so each is left alone for two frames while others are
            // written. Multiples of 3 go to "wave0", the last of them being 39; 40 goes to
            // "wave1".
            store.SetInt("wave" + (i % 3), i);
            loop.Tick(1f / 60f);
        }

        Assert.True(store.WaitForBackgroundWrites(Wait));
        Assert.Equal(40, ReadInt("PlayerMoney"));
        Assert.Equal(39, ReadInt("wave0"));

        // Detached, the loop no longer flushes; disposing saves what is left.
        store.Detach();
        store.SetInt("PlayerMoney", 7);
        loop.Tick(1f / 60f);
        Assert.Equal(40, ReadInt("PlayerMoney"));
        // Disposed by hand so the file can be read afterwards. The using declaration disposes the
        // store again at the end, so a second Dispose has to be harmless.
        store.Dispose();
        Assert.Equal(7, ReadInt("PlayerMoney"));
    }

    [Fact]
    public void Pausing_the_application_saves_on_the_spot()
    {
        var loop = new GameLoop();
        using var store = PreferenceStore.Open(_folder.Path);
        store.Attach(loop);
        store.SetInt("PlayerMoney", 9);
        // A set, a delete and another set before any flush must collapse into the last state, 10.
        store.DeleteKey("PlayerMoney");
        store.SetInt("PlayerMoney", 10);
        loop.SetApplicationPaused(true);
        loop.Tick(1f / 60f);

        // No wait for the writer: the pause wrote on the game's thread.
        Assert.Equal(10, ReadInt("PlayerMoney"));
        Assert.False(store.HasUnsavedChanges);
    }

    /// <summary>
    /// An empty file counts as damaged, not as a fresh start, and valid JSON of the wrong shape is
    /// treated like broken text.
    /// </summary>
    [Theory]
    [InlineData("{\"PlayerMoney\": {\"int\": 5}", "not valid JSON")]
    [InlineData("[1, 2, 3]", "top level is a JSON array")]
    [InlineData("", "not valid JSON")]
    [InlineData("\u0001\u0002 binary junk", "not valid JSON")]
    public void A_damaged_file_is_moved_aside_logged_and_replaced_by_defaults(string content, string expected)
    {
        File.WriteAllText(PrefsPath, content);
        // A neighbouring file that must still be there, unchanged, after the damaged one has been
        // moved.
        File.WriteAllText(_folder.File("notifications.json"), "{}");

        using var capture = Log.Capture();
        using (var store = PreferenceStore.Open(_folder.Path))
        {
            // In the first case the cut-off text still shows a 5, so the 0 proves that nothing is
            // salvaged from a file that does not parse.
            Assert.Equal(0, store.GetInt("PlayerMoney"));
            Assert.Equal(0, store.Count);
            var error = Assert.Single(capture.Errors);
            Assert.Contains(PrefsPath, error, StringComparison.Ordinal);
            Assert.Contains(expected, error, StringComparison.Ordinal);

            store.SetInt("PlayerMoney", 1);
            store.Save();
        }

        // Only the start of the name is fixed, so the new file is found by prefix. Exactly one may
        // exist.
        var aside = Assert.Single(_folder.Names(), n => n.StartsWith("prefs.json.damaged-", StringComparison.Ordinal));
        Assert.Equal(content, File.ReadAllText(_folder.File(aside)));
        Assert.Equal("{}", File.ReadAllText(_folder.File("notifications.json")));
        Assert.Equal(1, ReadInt("PlayerMoney"));
    }

    [Fact]
    public void Unreadable_entries_are_dropped_alone_and_the_original_is_kept_aside()
    {
        // Four of the seven entries are bad: text in place of an int, a bare number without a
        // type, a fraction as int, and two types at once. The other three must load.
        const string content = """
            {
              "PlayerMoney": { "int": 40 },
              "broken": { "int": "forty" },
              "bare": 5,
              "fraction": { "int": 1.5 },
              "two": { "int": 1, "string": "x" },
              "volume": { "float": 0.5 },
              "data": { "string": "[]" }
            }
            """;
        File.WriteAllText(PrefsPath, content);

        using var capture = Log.Capture();
        using (var store = PreferenceStore.Open(_folder.Path))
        {
            Assert.Equal(40, store.GetInt("PlayerMoney"));
            Assert.Equal(0.5f, store.GetFloat("volume"));
            Assert.Equal("[]", store.GetString("data"));
            Assert.Equal(3, store.Count);
            var warning = Assert.Single(capture.Entries, e => e.Level == LogLevel.Warning).Message;
            foreach (var key in new[] { "'broken'", "'bare'", "'fraction'", "'two'", PrefsPath })
            {
                Assert.Contains(key, warning, StringComparison.Ordinal);
            }

            // Dropping entries counts as a change, so disposing the store rewrites the file
            // without them. The reopening at the end relies on that.
            Assert.True(store.HasUnsavedChanges);
        }

        var aside = Assert.Single(_folder.Names(), n => n.StartsWith("prefs.json.damaged-", StringComparison.Ordinal));
        Assert.Equal(content, File.ReadAllText(_folder.File(aside)));

        // The rewritten file holds only the good entries and opens without complaint.
        using var again = Log.Capture();
        using var clean = PreferenceStore.Open(_folder.Path);
        Assert.Equal(3, clean.Count);
        Assert.Empty(again.Entries);
    }

    [Fact]
    public void Temporary_files_left_by_killed_writes_are_cleared_and_nothing_else_is_touched()
    {
        using (var store = PreferenceStore.Open(_folder.Path))
        {
            store.SetInt("PlayerMoney", 10);
            store.Save();
        }

        // What kills between writing and renaming leave behind, from this build and the one before; beside
        // them, things of similar names that are not the game's.
        const int GonePid = int.MaxValue - 7;
        // GonePid is 2147483640, a number no running process is expected to have. The names show
        // three forms: a process number, one with a counter after it, and none at all.
        var leftovers = new[] { $"prefs.json.{GonePid}.tmp", $"prefs.json.{GonePid}-2.tmp", "prefs.json.tmp" };
        foreach (var name in leftovers)
        {
            File.WriteAllText(_folder.File(name), "{\"PlayerMoney\": {\"in");
        }

        // Each name misses the pattern in one place: a word where the number belongs, a letter
        // after the digits, or another base name.
        var foreign = new[] { "prefs.json.backup.tmp", "prefs.json.12x.tmp", "other.json.99.tmp" };
        foreach (var name in foreign)
        {
            File.WriteAllText(_folder.File(name), "mine");
        }

        // This name would match, but it belongs to a folder, and the clean-up may remove files
        // only.
        Directory.CreateDirectory(_folder.File($"prefs.json.{GonePid + 1}.tmp"));

        using var capture = Log.Capture();
        using var reopened = PreferenceStore.Open(_folder.Path);
        Assert.Equal(10, reopened.GetInt("PlayerMoney"));
        // Clearing leftovers is silent, and their cut-off JSON must not be mistaken for a damaged
        // preference file.
        Assert.Empty(capture.Entries);
        foreach (var name in leftovers)
        {
            Assert.DoesNotContain(name, _folder.Names());
        }

        foreach (var name in foreign)
        {
            Assert.Equal("mine", File.ReadAllText(_folder.File(name)));
        }

        Assert.True(Directory.Exists(_folder.File($"prefs.json.{GonePid + 1}.tmp")));
        reopened.SetInt("PlayerMoney", 11);
        Assert.True(reopened.Save());
        Assert.Equal(11, ReadInt("PlayerMoney"));
    }

    [Fact]
    public void A_failed_flush_leaves_the_old_file_whole_keeps_the_values_and_retries_with_the_next_change()
    {
        // The writer thread logs into the capture that was current when it started.
        using var capture = Log.Capture();
        var loop = new GameLoop();
        using var store = PreferenceStore.Open(_folder.Path);
        store.Attach(loop);
        store.SetInt("PlayerMoney", 1);
        loop.Tick(1f / 60f);
        Assert.True(store.WaitForBackgroundWrites(Wait));
        // Kept to show later that the failed writes did not touch a single byte of the last good
        // file.
        var saved = File.ReadAllBytes(PrefsPath);

        // The folder moved away under the game: every write fails until it is back.
        var away = _folder.Path + "-away";
        Directory.Move(_folder.Path, away);
        try
        {
            // Two changes fail during the outage, and the second tick has no new change of its
            // own. Waiting before the folder returns makes sure the failures happen while it is
            // away.
            store.SetInt("PlayerMoney", 2);
            loop.Tick(1f / 60f);
            loop.Tick(1f / 60f);
            store.SetInt("PlayerMoney", 3);
            loop.Tick(1f / 60f);
            Assert.True(store.WaitForBackgroundWrites(Wait));
        }
        finally
        {
            // Put back even when an assertion fails, so that the store and the temporary folder
            // find their path again when they are disposed.
            Directory.Move(away, _folder.Path);
        }

        // One error for the whole outage: repeated failures must not fill the log frame after
        // frame.
        var error = Assert.Single(capture.Errors);
        Assert.Contains(PrefsPath, error, StringComparison.Ordinal);
        Assert.DoesNotContain("..", error, StringComparison.Ordinal);
        Assert.Equal(saved, File.ReadAllBytes(PrefsPath));
        Assert.Equal(3, store.GetInt("PlayerMoney"));
        // A failed write must not mark the values as saved, or the 3 held in memory would never be
        // owed to the file.
        Assert.True(store.HasUnsavedChanges);

        // The new change triggers the retry. Its success clears the unsaved state and is logged as
        // information, so the log shows the end of the trouble as well.
        store.SetInt("PlayerMoney", 4);
        loop.Tick(1f / 60f);
        Assert.True(store.WaitForBackgroundWrites(Wait));
        Assert.Equal(4, ReadInt("PlayerMoney"));
        Assert.False(store.HasUnsavedChanges);
        Assert.True(capture.Contains("saved to", LogLevel.Info));
    }

    [Fact]
    public void A_read_only_file_is_reported_once_and_left_alone_while_play_goes_on_in_memory()
    {
        File.WriteAllText(PrefsPath, "{ \"PlayerMoney\": { \"int\": 3 } }");
        var before = File.ReadAllBytes(PrefsPath);
        // On Unix, renaming over a file needs no write permission on that file, so waiting for the
        // write to fail would not protect it; the attribute itself has to be respected.
        File.SetAttributes(PrefsPath, FileAttributes.ReadOnly);
        using var capture = Log.Capture();
        var loop = new GameLoop();
        var store = PreferenceStore.Open(_folder.Path);
        store.Attach(loop);
        // Six changes, 4 to 9, are refused in turn, and the direct Save after the loop is refused
        // too, yet only one error may be logged.
        for (var i = 4; i < 10; i++)
        {
            store.SetInt("PlayerMoney", i);
            loop.Tick(1f / 60f);
            Assert.True(store.WaitForBackgroundWrites(Wait));
        }

        Assert.False(store.Save());
        Assert.Equal(9, store.GetInt("PlayerMoney"));
        Assert.Equal(before, File.ReadAllBytes(PrefsPath));
        var error = Assert.Single(capture.Errors);
        Assert.Contains($"'{PrefsPath}' is read-only", error, StringComparison.Ordinal);

        // Made writable again, the next save lands.
        File.SetAttributes(PrefsPath, FileAttributes.Normal);
        // No value has changed since the refusal, so this works only if the store still regards
        // its contents as unsaved.
        Assert.True(store.Save());
        Assert.Equal(9, ReadInt("PlayerMoney"));
        store.Dispose();
    }

    [Fact]
    public void A_linked_file_is_written_through_and_something_at_the_temporary_name_is_stepped_around()
    {
        var target = _folder.File("elsewhere/real-prefs.json");
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        File.WriteAllText(target, "{ \"PlayerMoney\": { \"int\": 3 } }");
        File.CreateSymbolicLink(PrefsPath, target);
        // A folder occupies the very name the atomic write would use for its temporary file, so
        // the write has to choose another one.
        Directory.CreateDirectory(AtomicFile.TemporaryPathFor(target));

        using (var store = PreferenceStore.Open(_folder.Path))
        {
            Assert.Equal(3, store.GetInt("PlayerMoney"));
            store.SetInt("PlayerMoney", 4);
            Assert.True(store.Save());
        }

        // The link must survive: a rename onto the link's own path would have replaced it with an
        // ordinary file and left the target at 3.
        Assert.Equal(target, new FileInfo(PrefsPath).LinkTarget);
        Assert.Equal(4, ReadInt("PlayerMoney"));
        // Only the target and the blocking folder may remain, so the substitute temporary file has
        // to be gone as well. Sorting makes the comparison independent of the order in which the
        // file system lists entries.
        Assert.Equal(["real-prefs.json", Path.GetFileName(AtomicFile.TemporaryPathFor(target))], Directory.GetFileSystemEntries(Path.GetDirectoryName(target)!).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// Parses the file directly, not through a second store, because opening a store can itself
    /// move, clean up or rewrite files. A missing key or one of another type throws and so fails
    /// the test.
    /// </summary>
    private int ReadInt(string key)
    {
        using var json = JsonDocument.Parse(File.ReadAllBytes(PrefsPath));
        return json.RootElement.GetProperty(key).GetProperty("int").GetInt32();
    }
}
