/*
 * Pins down the byte format of the savable store, when it writes, and how it treats damaged or
 * unusual files. Saves and deletes change the data in memory and raise SavedTimes; a writer pass
 * then encodes the data and hands it to an IFileInterface. Most tests open the store with manual
 * passes over a MemoryFile, so they decide when a write happens and can count it. The threaded
 * test lets the real writer run against CheckingFile, and the last group uses PlainFileInterface
 * on temporary folders that are deleted afterwards.
 */
using Holdout.Engine.Core;
using Template.Scripts.Savable;

namespace Holdout.Game.Tests.Persistence;

/// <summary>A file kept in memory that counts writes and can be told to fail.</summary>
internal sealed class MemoryFile : IFileInterface
{
    public byte[]? Bytes { get; set; }

    public int Writes { get; private set; }

    /// <summary>
    /// Each failing write uses up one, so a value of 2 makes two writes throw and the third
    /// succeed.
    /// </summary>
    public int FailuresLeft { get; set; }

    /// <summary>
    /// With nothing written yet the store gets an empty array, never null, and so starts without
    /// records.
    /// </summary>
    public byte[] ReadBytes(string filePath) => Bytes ?? [];

    public void WriteBytes(string filePath, byte[] bytes)
    {
        if (FailuresLeft > 0)
        {
            FailuresLeft--;
            throw new IOException("disk full");
        }

        // Reached only when no failure is due, so a failed write changes neither the bytes nor the
        // count.
        Bytes = bytes;
        Writes++;
    }
}

public class BinaryStoreTests
{
    /// <summary>
    /// Little-endian sections, each a 16-bit count, then the values, then the 16-bit ids. The first
    /// 8 bytes are one int: count 1, value 7, id 3. The next 10 are zero counts for uint, long,
    /// ulong, float and double. The last 8 are one string: count 1, length 3, "abc", id 1. That
    /// makes 8 + 10 + 8 = 26.
    /// </summary>
    private static readonly byte[] WorkedExample =
    [
        0x01, 0x00, 0x07, 0x00, 0x00, 0x00, 0x03, 0x00,
        0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00,
        0x01, 0x00, 0x03, 0x61, 0x62, 0x63, 0x01, 0x00,
    ];

    /// <summary>
    /// With manual passes a write happens only when a test calls RunPass or disposes the store,
    /// which keeps the write counts exact.
    /// </summary>
    private static SavableAPI Open(IFileInterface file) => new(new SavableContext("store.bin"), file, manualPasses: true);

    private static byte[] Padded(byte[] data, int length)
    {
        var padded = new byte[length];
        data.CopyTo(padded, 0);
        return padded;
    }

    [Fact]
    public void The_worked_example_is_its_26_bytes_padded_to_256_and_reads_back_with_or_without_the_padding()
    {
        var file = new MemoryFile();
        using (var store = Open(file))
        {
            store.SaveInt(3, 7);
            store.SaveString(1, "abc");
            Assert.True(store.Writer.RunPass());
        }

        Assert.Equal(Padded(WorkedExample, 256), file.Bytes);
        // Both lengths must decode alike: the sections carry their own counts, so the zeros after
        // the last one are never taken for records.
        foreach (var bytes in new[] { WorkedExample, Padded(WorkedExample, 256) })
        {
            using var again = Open(new MemoryFile { Bytes = bytes });
            var d = again.DataSource;
            Assert.Equal([3], d.IntIds);
            Assert.Equal([7], d.Ints);
            Assert.Equal([1], d.StringIds);
            Assert.Equal(["abc"], d.Strings);
            Assert.Equal(0, d.CountUInts + d.CountLong + d.CountULong + d.CountFloat + d.CountDouble);
        }
    }

    [Fact]
    public void Every_type_round_trips_and_a_record_that_outgrows_the_buffer_is_written_whole()
    {
        var file = new MemoryFile();
        // Each é takes two bytes in UTF-8, so 300 characters become 600 bytes, and a length
        // counted in characters would be wrong.
        var text = new string('é', 300);
        using (var store = Open(file))
        {
            store.SaveInt(1, -5);
            store.SaveUInt(1, uint.MaxValue);
            store.SaveLong(1, long.MinValue);
            store.SaveULong(1, ulong.MaxValue);
            store.SaveFloat(1, 0.25f);
            store.SaveDouble(1, -1e300);
            store.SaveString(1, text);
            store.SaveString(2, string.Empty);
            store.Writer.RunPass();
        }

        // The 600 bytes of text need more than twice the 256 bytes: the buffer grows to exactly 664, then doubles
        // for the last string's one byte.
        Assert.Equal(1328, file.Bytes!.Length);
        using var again = Open(file);
        Assert.Equal(-5, again.GetInt(1, 0));
        Assert.Equal(uint.MaxValue, again.GetUInt(1, 0));
        Assert.Equal(long.MinValue, again.GetLong(1, 0));
        Assert.Equal(ulong.MaxValue, again.GetULong(1, 0));
        Assert.Equal(0.25, again.GetFloat(1, 0f));
        Assert.Equal(-1e300, again.GetDouble(1, 0));
        Assert.Equal(text, again.GetString(1, "x"));
        Assert.Equal(string.Empty, again.GetString(2, "x"));
    }

    [Fact]
    public void A_new_store_answers_defaults_writes_nothing_and_a_default_read_reaches_the_file_with_the_next_save()
    {
        var file = new MemoryFile();
        using var store = Open(file);
        // Reading an absent id adds it to the data with the given default, but does not count as a
        // change. SavedTimes therefore stays 0 and the pass below has nothing to write.
        Assert.Equal(9, store.GetInt(5, 9));
        Assert.Equal("d", store.GetString(5, "d"));
        Assert.Equal(0ul, store.SavedTimes);
        Assert.False(store.Writer.RunPass());
        Assert.Equal(0, file.Writes);

        store.SaveInt(6, 1);
        store.Writer.RunPass();
        using var again = Open(file);
        // Id 5 was only ever read, yet it is in the file, ahead of the saved id 6 because it was
        // added first.
        Assert.Equal([5, 6], again.DataSource.IntIds);
        Assert.Equal(9, again.GetInt(5, 0));
    }

    [Fact]
    public void Changes_within_one_pass_cost_one_write_and_deleting_an_absent_id_still_writes()
    {
        var file = new MemoryFile();
        using var store = Open(file);
        store.SaveInt(1, 4);
        store.SaveInt(1, 4);
        store.Writer.RunPass();
        Assert.Equal(1, file.Writes);
        Assert.False(store.Writer.RunPass());

        // Two saves and this delete make SavedTimes 3. Neither an equal value nor an absent id is
        // filtered out, so the counter tracks calls and not real differences.
        store.DeleteInt(77);
        Assert.Equal(3ul, store.SavedTimes);
        store.Writer.RunPass();
        Assert.Equal(2, file.Writes);
    }

    [Fact]
    public void A_failed_write_is_retried_on_every_pass_until_one_succeeds()
    {
        var file = new MemoryFile { FailuresLeft = 2 };
        using var store = Open(file);
        store.SaveDouble(2, 1.5);
        Assert.False(store.Writer.RunPass());
        // The writer's own counter moves only after a successful write. As long as it differs from
        // SavedTimes the next pass tries again.
        Assert.Equal(0ul, store.Writer.CurrentSaveTime);
        Assert.False(store.Writer.RunPass());
        Assert.True(store.Writer.RunPass());
        Assert.Equal(1, file.Writes);
        Assert.Equal(store.SavedTimes, store.Writer.CurrentSaveTime);
    }

    [Fact]
    public void Dispose_writes_what_changed_since_the_last_write_once_and_nothing_after()
    {
        var file = new MemoryFile();
        var store = Open(file);
        store.SaveInt(1, 1);
        store.Writer.RunPass();
        store.SaveInt(1, 2);
        store.Dispose();
        Assert.Equal(2, file.Writes);
        // The store still accepts the call after it was disposed, but neither a second Dispose nor
        // a pass writes it, so the file keeps the value 2.
        store.SaveInt(1, 3);
        store.Dispose();
        Assert.False(store.Writer.RunPass());
        Assert.Equal(2, file.Writes);
        using var again = Open(file);
        Assert.Equal(2, again.GetInt(1, 0));

        // A store that changed nothing leaves its file alone at dispose.
        Open(file).Dispose();
        Assert.Equal(2, file.Writes);
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_reported_and_never_written_over()
    {
        using var log = Log.Capture();
        var file = new UnreadableFile();
        var store = Open(file);
        // The store opens despite the failed read and takes changes in memory. It must not write
        // them, because that would replace a file whose contents it never saw.
        store.SaveInt(1, 1);
        Assert.False(store.Writer.RunPass());
        store.Dispose();
        Assert.Equal(0, file.Writes);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("store.bin", StringComparison.Ordinal));
    }

    private sealed class UnreadableFile : IFileInterface
    {
        public int Writes { get; private set; }

        public byte[] ReadBytes(string filePath) => throw new UnauthorizedAccessException("permission denied");

        public void WriteBytes(string filePath, byte[] bytes) => Writes++;
    }

    [Fact]
    public void Starting_the_loop_twice_only_warns()
    {
        using var log = Log.Capture();
        using var store = Open(new MemoryFile());
        // One explicit call is enough for the warning, since a store opened with manual passes
        // already counts as started.
        store.Writer.StartAutoSave();
        Assert.Contains(log.Entries, e => e.Message == SavableThread.AlreadyStartedWarning);
    }

    /// <summary>
    /// The arrays are sized by the count before their contents are read, so whatever is missing
    /// stays 0. In "cut inside the ids" both values are there but only half of the first id, which
    /// gives ids 0, 0. In "cut inside the values" the second int has one byte of four and reads as
    /// 0, not 8.
    /// </summary>
    public static TheoryData<string, byte[], int[], int[]> ShortFiles => new()
    {
        // name, file, Int ids, Int values
        { "empty", [], [], [] },
        { "only zeros", new byte[300], [], [] },
        { "cut inside the ids", [0x02, 0x00, 0x07, 0x00, 0x00, 0x00, 0x08, 0x00, 0x00, 0x00, 0x03], [0, 0], [7, 8] },
        { "cut inside the values", [0x02, 0x00, 0x07, 0x00, 0x00, 0x00, 0x08], [0, 0], [7, 0] },
        { "a count and nothing else", [0x03, 0x00], [0, 0, 0], [0, 0, 0] },
    };

    [Theory]
    [MemberData(nameof(ShortFiles))]
    public void A_file_that_ends_early_reads_as_far_as_it_goes(string name, byte[] bytes, int[] ids, int[] values)
    {
        using var store = Open(new MemoryFile { Bytes = bytes });
        var d = store.DataSource;
        Assert.True(ids.Select(i => (ushort)i).SequenceEqual(d.IntIds), name);
        Assert.Equal(values, d.Ints);
        Assert.Empty(d.Strings);
        Assert.Empty(d.StringIds);
    }

    /// <summary>
    /// In turn: a length of 5 with two bytes left, a length whose continuation bit promises a byte
    /// that is not there, a length that runs on for too many bytes, and a good "ab" followed by a
    /// length of 5 with one byte left. Each bad string reads as empty, and what was read before it
    /// is kept.
    /// </summary>
    public static TheoryData<byte[], string[]> CutStrings => new()
    {
        // The string section after its count of 2, and the strings read.
        { [0x05, 0x61, 0x62], ["", ""] },
        { [0x81], ["", ""] },
        { [0xff, 0xff, 0xff, 0xff, 0xff, 0xff, 0xff, 0xff, 0xff, 0xff, 0x01, 0x61], ["", ""] },
        { [0x02, 0x61, 0x62, 0x05, 0x63], ["ab", ""] },
    };

    [Theory]
    [MemberData(nameof(CutStrings))]
    public void A_string_cut_short_never_reads_past_the_end(byte[] section, string[] expected)
    {
        // The 12 zero bytes are the counts of the six empty numeric sections, and 2, 0 is the
        // string count. No ids follow, so both ids read as 0.
        var bytes = new byte[12].Concat(new byte[] { 2, 0 }).Concat(section).ToArray();
        using var store = Open(new MemoryFile { Bytes = bytes });
        var d = store.DataSource;
        Assert.Equal(expected, d.Strings);
        Assert.Equal([0, 0], d.StringIds);
    }

    [Fact]
    public void With_an_id_twice_reads_and_overwrites_take_the_first_and_a_delete_the_last()
    {
        // Int section: values 10, 20 under id 4 both.
        byte[] bytes = [0x02, 0x00, 10, 0, 0, 0, 20, 0, 0, 0, 0x04, 0x00, 0x04, 0x00];
        using var store = Open(new MemoryFile { Bytes = bytes });
        // The search for reads and saves runs from the front, so 10 is found and becomes 11. The
        // delete takes the entry at the back, the 20, and id 4 still exists afterwards with the
        // value 11.
        Assert.Equal(10, store.GetInt(4, 0));
        store.SaveInt(4, 11);
        Assert.Equal([11, 20], store.DataSource.Ints);
        store.DeleteInt(4);
        Assert.Equal([11], store.DataSource.Ints);
        Assert.Equal(1, store.DataSource.CountInts);
    }

    [Fact]
    public void Removal_keeps_the_order_and_insertion_appends()
    {
        using var store = Open(new MemoryFile());
        for (ushort i = 1; i <= 4; i++)
        {
            store.SaveString(i, "v" + i);
        }

        // Deleting id 2 closes the gap and leaves 1, 3, 4. Saving it again appends it, so it does
        // not return to its old place, and ids and strings must shift together.
        store.DeleteString(2);
        store.SaveString(2, "again");
        Assert.Equal([1, 3, 4, 2], store.GetAllIdsOfString());
        Assert.Equal(["v1", "v3", "v4", "again"], store.DataSource.Strings);
    }

    [Fact]
    public void The_writer_thread_only_ever_writes_whole_records_while_the_game_keeps_changing_them()
    {
        var folder = Path.Combine(Path.GetTempPath(), "holdout-store-" + Guid.NewGuid().ToString("N"));
        var path = Path.Combine(folder, "store.bin");
        var file = new CheckingFile();
        try
        {
            // No manual passes here: the store's own thread writes while this loop changes the
            // data. Leaving the block disposes the store, so the last state is on disk before the
            // checks below.
            using (var store = new SavableAPI(new SavableContext(path), file))
            {
                // Pairs move together: id i holds i and, in the other type, -i, both added in one step each.
                for (var i = 0; i < 3000; i++)
                {
                    store.SaveInt((ushort)i, i);
                    store.SaveLong((ushort)i, -i);
                    // Id 0 is overwritten on each turn, so there is a change to an existing entry
                    // as well as the two additions.
                    store.SaveInt(0, i);
                }
            }

            Assert.Empty(file.Problems);
            var final = SavableFormat.Decode(File.ReadAllBytes(path));
            // Ids 0 to 2999 make 3000 ints, and id 0 holds the last turn's 2999.
            Assert.Equal(3000, final.CountInts);
            Assert.Equal(2999, final.Ints[0]);
            Assert.False(File.Exists(PlainFileInterface.TemporaryPathFor(path)));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_write_that_fails_midway_leaves_the_old_file_whole()
    {
        var folder = Path.Combine(Path.GetTempPath(), "holdout-store-" + Guid.NewGuid().ToString("N"));
        var path = Path.Combine(folder, "store.bin");
        try
        {
            var plain = new PlainFileInterface();
            // The folder does not exist yet, so this first write also has to create it.
            plain.WriteBytes(path, Padded(WorkedExample, 256));

            // The temporary file's place is taken, so the write cannot even start; the old file must survive as it was.
            Directory.CreateDirectory(PlainFileInterface.TemporaryPathFor(path));
            var error = Assert.ThrowsAny<Exception>(() => plain.WriteBytes(path, new byte[300]));
            // Which of the two is thrown for a path taken by a folder depends on the platform, so
            // both are accepted.
            Assert.True(error is IOException or UnauthorizedAccessException, error.GetType().Name);
            Assert.Equal(Padded(WorkedExample, 256), File.ReadAllBytes(path));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData("folder", "a folder, not a regular file")]
    [InlineData("pipe", "a named pipe, not a regular file")]
    [InlineData("device", "a device, not a regular file")]
    [InlineData("oversized", "larger than the 64 MB")]
    public void Something_other_than_a_small_regular_file_is_refused_by_name_and_left_alone(string kind, string reason)
    {
        // The "or" belongs to the pattern, so on Windows just the pipe and device cases are
        // skipped, while folder and oversized still run.
        if (OperatingSystem.IsWindows() && kind is "pipe" or "device")
        {
            return;
        }

        using var log = Log.Capture();
        var folder = Path.Combine(Path.GetTempPath(), "holdout-store-" + Guid.NewGuid().ToString("N"));
        var path = Path.Combine(folder, "store.bin");
        Directory.CreateDirectory(folder);
        try
        {
            switch (kind)
            {
                case "folder":
                    Directory.CreateDirectory(path);
                    break;
                case "pipe":
                    // A plain read of a pipe nobody writes to would wait forever, so the refusal
                    // has to come before the file is opened for reading.
                    using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", path))
                    {
                        mkfifo.WaitForExit();
                    }

                    break;
                case "device":
                    // The link leads to a device that never ends, so the check has to look at the
                    // target and not at the link alone.
                    File.CreateSymbolicLink(path, "/dev/zero");
                    break;
                default:
                    // Sparse: the size is what counts, not the blocks written.
                    using (var big = File.Create(path))
                    {
                        // One byte over the limit is the smallest size that must be refused.
                        big.SetLength(PlainFileInterface.MaxFileBytes + 1);
                    }

                    break;
            }

            // The direct read throws and names both path and reason. The store below meets the
            // same error but catches it and logs it.
            var error = Assert.Throws<IOException>(() => new PlainFileInterface().ReadBytes(path));
            Assert.Contains(path, error.Message, StringComparison.Ordinal);
            Assert.Contains(reason, error.Message, StringComparison.Ordinal);

            // The store starts empty, says why, and never writes over what is there.
            using (var store = new SavableAPI(new SavableContext(path), new PlainFileInterface(), manualPasses: true))
            {
                store.SaveInt(1, 1);
                Assert.False(store.Writer.RunPass());
            }

            Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(reason, StringComparison.Ordinal));
            var left = new FileInfo(path);
            Assert.True(kind switch
            {
                "folder" => Directory.Exists(path),
                "device" => left.LinkTarget == "/dev/zero",
                "oversized" => left.Length == PlainFileInterface.MaxFileBytes + 1,
                _ => left.Exists || left.Attributes != 0,
            });
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_missing_file_reads_as_empty()
    {
        var path = Path.Combine(Path.GetTempPath(), "holdout-store-" + Guid.NewGuid().ToString("N"), "store.bin");
        // A file that does not exist is an ordinary first start and gives no bytes, unlike one
        // that exists and cannot be read. Here even its folder is absent.
        Assert.Empty(new PlainFileInterface().ReadBytes(path));
    }

    /// <summary>Writes through the real file system and checks every record it is handed.</summary>
    private sealed class CheckingFile : IFileInterface
    {
        private readonly PlainFileInterface _plain = new();

        /// <summary>
        /// Filled while the store writes and read by the test after Dispose, so a bad record fails
        /// the test itself and not just one write.
        /// </summary>
        public List<string> Problems { get; } = [];

        public byte[] ReadBytes(string filePath) => _plain.ReadBytes(filePath);

        public void WriteBytes(string filePath, byte[] bytes)
        {
            // Decoding the bytes checks the record exactly as a later start would read it, before
            // it goes to the disk.
            var d = SavableFormat.Decode(bytes);
            if (d.CountInts != d.Ints.Length || d.CountLong != d.Longs.Length)
            {
                Problems.Add("counts and arrays disagree");
            }

            // Ints may be one step ahead of Longs (their saves come first), never behind.
            if (d.CountLong > d.CountInts || d.CountInts > d.CountLong + 1)
            {
                Problems.Add($"torn record: {d.CountInts} ints, {d.CountLong} longs");
            }

            // Starts at 1 because the int under id 0 changes on each turn. For the others the
            // position equals the id, since ids are added in rising order and none is deleted. The
            // first bad entry ends the loop, so one torn record is not reported thousands of
            // times.
            for (var i = 1; i < d.CountLong; i++)
            {
                if (d.LongIds[i] != i || d.Longs[i] != -i || d.IntIds[i] != i || d.Ints[i] != i)
                {
                    Problems.Add($"entry {i} is wrong");
                    break;
                }
            }

            _plain.WriteBytes(filePath, bytes);
        }
    }
}
