/*
 * Feeds random and damaged input to the binary store reader, the preference file reader and the
 * readers of JSON records held in preferences. Mutate spoils a good sample, while RandomBytes and
 * RandomText make input from nothing. Each test then checks what the reader kept: the binary store
 * by encoding and decoding again, the preferences against the separate parser in Readable, the
 * JSON records by the copy kept of a damaged text. Two tests work on real files in a temporary
 * folder that they delete at the end.
 */
using System.Text;
using System.Text.Json;
using Holdout.Engine.Core;
using Holdout.Engine.Storage;
using Template.Scripts.Savable;

namespace Holdout.Game.Tests.Persistence;

/// <summary>Random and damaged files, from fixed seeds: no reader throws, and what could be read is kept.</summary>
public class ReaderFuzzTests
{
    /// <summary>
    /// Makes one to three edits on a copy, so the good sample can be used again for the next run.
    /// Each edit works on the result of the one before, and the loop stops early once nothing is
    /// left, because random.Next(0) would give an index into an empty list.
    /// </summary>
    private static byte[] Mutate(Random random, byte[] good)
    {
        var bytes = new List<byte>(good);
        var edits = random.Next(1, 4);
        for (var e = 0; e < edits && bytes.Count > 0; e++)
        {
            var at = random.Next(bytes.Count);
            switch (random.Next(5))
            {
                case 0:
                    // Flips a single bit: the byte 0x22 with bit 0 flipped becomes 0x23.
                    bytes[at] ^= (byte)(1 << random.Next(8));
                    break;
                case 1:
                    bytes[at] = (byte)random.Next(256);
                    break;
                case 2:
                    // Cuts the tail off from this position; position 0 leaves an empty file.
                    bytes.RemoveRange(at, bytes.Count - at);
                    break;
                case 3:
                    bytes.Insert(at, (byte)random.Next(256));
                    break;
                default:
                    bytes.RemoveAt(at);
                    break;
            }
        }

        return [.. bytes];
    }

    private static DataSource RandomRecord(Random random)
    {
        // Decoding no bytes gives an empty record with its arrays in place, ready for Update to
        // fill.
        var d = SavableFormat.Decode([]);
        for (var i = random.Next(6); i > 0; i--)
        {
            // With up to five rounds and only 20 ids, the same id can come up twice, so updating
            // an existing entry is covered as well as adding one. The four types share the id and
            // must not disturb each other.
            var id = (ushort)random.Next(20);
            SavableAPIUtils.Update(ref d.CountInts, ref d.IntIds, ref d.Ints, id, random.Next());
            SavableAPIUtils.Update(ref d.CountDouble, ref d.DoubleIds, ref d.Doubles, id, random.NextDouble());
            // The letter takes two bytes in UTF-8, so a string's length in characters differs from
            // its length in bytes. Length 0 is possible too.
            SavableAPIUtils.Update(ref d.CountString, ref d.StringIds, ref d.Strings, id, new string('ж', random.Next(80)));
            SavableAPIUtils.Update(ref d.CountULong, ref d.ULongIds, ref d.ULongs, id, (ulong)random.NextInt64());
        }

        return d;
    }

    private static void AssertSame(in DataSource a, in DataSource b)
    {
        Assert.Equal(a.IntIds, b.IntIds);
        Assert.Equal(a.Ints, b.Ints);
        Assert.Equal(a.UIntIds, b.UIntIds);
        Assert.Equal(a.UInts, b.UInts);
        Assert.Equal(a.LongIds, b.LongIds);
        Assert.Equal(a.Longs, b.Longs);
        Assert.Equal(a.ULongIds, b.ULongIds);
        Assert.Equal(a.ULongs, b.ULongs);
        Assert.Equal(a.FloatIds, b.FloatIds);
        // Floats and doubles are compared by their bits, because random bytes can decode to any
        // pattern. Plain equality would take 0 and -0 for the same value and would not tell one
        // NaN pattern from another.
        Assert.Equal(a.Floats.Select(BitConverter.SingleToInt32Bits), b.Floats.Select(BitConverter.SingleToInt32Bits));
        Assert.Equal(a.DoubleIds, b.DoubleIds);
        Assert.Equal(a.Doubles.Select(BitConverter.DoubleToInt64Bits), b.Doubles.Select(BitConverter.DoubleToInt64Bits));
        Assert.Equal(a.StringIds, b.StringIds);
        Assert.Equal(a.Strings, b.Strings);
    }

    [Fact]
    public void The_store_reader_takes_thousands_of_random_and_damaged_files_and_keeps_everything_it_read()
    {
        var random = new Random(20261225);
        for (var run = 0; run < 4000; run++)
        {
            var original = RandomRecord(random);
            var good = SavableFormat.Encode(original);
            // Every fourth run uses pure noise; the other three start from a valid file, which
            // gets the reader further in before it meets the damage.
            var bytes = run % 4 == 0 ? RandomBytes(random) : Mutate(random, good);

            var read = SavableFormat.Decode(bytes);
            // Counts and arrays must agree exactly, with no spare room at the end, whatever
            // lengths the damaged file claims.
            Assert.Equal(read.CountInts, read.Ints.Length);
            Assert.Equal(read.CountInts, read.IntIds.Length);
            Assert.Equal(read.CountString, read.Strings.Length);
            Assert.Equal(read.CountString, read.StringIds.Length);

            // What was read survives the next write exactly.
            AssertSame(read, SavableFormat.Decode(SavableFormat.Encode(read)));

            // A file only cut short keeps every section that ended before the cut.
            if (bytes.Length < good.Length && good.AsSpan(0, bytes.Length).SequenceEqual(bytes) && bytes.Length >= 8 + (original.CountInts * 6))
            {
                // Reached when the bytes are a true prefix of the good file and long enough for
                // all the ints: 8 bytes plus 6 for each, so 26 bytes for three ints. Whatever
                // happened to the later sections, the ints must then be complete.
                Assert.Equal(original.IntIds, read.IntIds);
                Assert.Equal(original.Ints, read.Ints);
            }

            // The whole store is opened on the same bytes and takes a write. There is nothing to
            // assert here: an exception from either step fails the run.
            using var store = new SavableAPI(new SavableContext("fuzz.bin"), new MemoryFile { Bytes = bytes }, manualPasses: true);
            store.SaveInt(1, 1);
        }
    }

    private static byte[] RandomBytes(Random random)
    {
        var bytes = new byte[random.Next(0, 400)];
        random.NextBytes(bytes);
        return bytes;
    }

    [Fact]
    public void The_preference_reader_takes_thousands_of_random_and_damaged_files_and_loses_nothing()
    {
        var folder = Path.Combine(Path.GetTempPath(), "holdout-prefs-fuzz-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, PreferenceStore.FileName);
        var random = new Random(7);
        try
        {
            // Built before the loop, once, and written by the store itself, so the mutations start
            // from the format it really uses.
            var good = GoodPreferences(folder);
            using var quiet = Log.Capture();
            for (var run = 0; run < 2000; run++)
            {
                var bytes = run % 5 == 0 ? RandomText(random) : Mutate(random, good);
                // Files of earlier runs must go first. A copy left from another run could
                // otherwise satisfy the search for the original bytes at the end of this one.
                foreach (var stale in Directory.GetFiles(folder))
                {
                    File.Delete(stale);
                }

                File.WriteAllBytes(path, bytes);
                using (var store = new PreferenceStore(path))
                {
                    // Readable decides, independently of the store, which entries could still be
                    // read. The store may hold more than these, but none of them may be missing.
                    foreach (var (key, value) in Readable(bytes))
                    {
                        // Each fallback differs from the expected value, so a missing key cannot
                        // pass by accident: ~i is never i, the string gets an extra character, and
                        // NaN cannot match because Readable returns finite floats only.
                        var kept = value switch
                        {
                            int i => store.GetInt(key, ~i) == i,
                            float f => BitConverter.SingleToInt32Bits(store.GetFloat(key, float.NaN)) == BitConverter.SingleToInt32Bits(f),
                            string s => store.GetString(key, s + "?") == s,
                            _ => true,
                        };
                        Assert.True(kept, $"run {run}: '{key}' was readable as {value} but is not in the store");
                    }
                }

                // The bytes as they were are still on the disk: untouched, or kept beside the new file.
                Assert.Contains(Directory.GetFiles(folder), f => File.ReadAllBytes(f).AsSpan().SequenceEqual(bytes));
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_saved_JSON_records_read_damaged_texts_without_throwing_and_keep_each_one()
    {
        using var scope = new PrefsScope();
        using var quiet = Log.Capture();
        string[] good =
        [
            """{"data":[{"ID":123,"Stage":2,"Equiped":true},{"ID":5,"Stage":0,"Equiped":false}]}""",
            """{"data":[{"Type":3,"AiType":0,"ObjIndex":0,"Health":40,"Position":{"x":1,"y":0,"z":2}}]}""",
            """{"configs":[{"Config":"damage"},{"Config":null}]}""",
            """{"panels":[{"IsPowerUp":true,"Type":4,"UpgradesCount":2,"LastSpendCount":3}]}""",
        ];
        var random = new Random(33);
        for (var run = 0; run < 3000; run++)
        {
            // Decoding turns bytes that are not valid UTF-8 into replacement characters. The
            // comparison below therefore uses this text, which is what was stored, and not the
            // mutated bytes.
            var text = Encoding.UTF8.GetString(Mutate(random, Encoding.UTF8.GetBytes(good[run % good.Length])));
            // A key of its own for each run keeps a damaged copy from an earlier run out of the
            // check.
            var key = "fuzz" + run;
            scope.Prefs.SetString(key, text);
            var damaged = false;
            // Four texts and five readers have no common factor, so within 20 runs each text meets
            // each reader. Many reads thus get a record of another kind: run 4 hands the items
            // text to the skins reader.
            switch (run % 5)
            {
                case 0:
                    SavedJson.Read(key, SavedJson.Items, out damaged);
                    break;
                case 1:
                    SavedJson.Read(key, SavedJson.Units, out damaged);
                    break;
                case 2:
                    SavedJson.Read(key, SavedJson.Upgrades, out damaged);
                    break;
                case 3:
                    SavedJson.Read(key, SavedJson.Panels, out damaged);
                    break;
                default:
                    SavedJson.Read(key, SavedJson.Skins, out damaged);
                    break;
            }

            if (damaged)
            {
                Assert.Equal(text, scope.Prefs.GetString(PrefsKeys.Damaged(key)));
            }
        }
    }

    [Fact]
    public void A_preference_file_with_bytes_that_are_not_UTF_8_is_moved_aside_instead_of_stopping_the_start()
    {
        var folder = Path.Combine(Path.GetTempPath(), "holdout-prefs-utf8-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var path = Path.Combine(folder, PreferenceStore.FileName);
            // The byte 0xC0 never occurs in valid UTF-8. It sits inside the key name, while the
            // JSON around it is well formed, so the encoding is the one thing wrong with the file.
            byte[] bytes = [.. "{\"Play"u8, 0xC0, .. "erMoney\": {\"int\": 5}}"u8];
            File.WriteAllBytes(path, bytes);
            using var log = Log.Capture();
            using (var store = new PreferenceStore(path))
            {
                // The value 5 is not rescued: a file with invalid text counts as unreadable in
                // whole, and the store starts empty.
                Assert.Equal(0, store.Count);
            }

            Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("UTF-8", StringComparison.Ordinal));
            Assert.Contains(Directory.GetFiles(folder), f => File.ReadAllBytes(f).AsSpan().SequenceEqual(bytes));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Covers all three value kinds, int, float and string, and has JSON inside strings, so the
    /// file also contains escaped quotes that a mutation can break.
    /// </summary>
    private static byte[] GoodPreferences(string folder)
    {
        var path = Path.Combine(folder, "good.json");
        using (var store = new PreferenceStore(path))
        {
            store.SetInt(PrefsKeys.PlayerMoney, 1250);
            store.SetInt(PrefsKeys.LastProgressLevelID, 1);
            store.SetFloat("musicVolume", 0.5f);
            store.SetString(PrefsKeys.Items, """{"data":[{"ID":123,"Stage":2,"Equiped":true}]}""");
            store.SetString(PrefsKeys.LastProgressUpgrades, """{"configs":[{"Config":"damage"}]}""");
            store.Save();
        }

        // Read after the store is disposed. The file is then removed so that the folder is empty
        // for the caller.
        var bytes = File.ReadAllBytes(path);
        File.Delete(path);
        return bytes;
    }

    private static byte[] RandomText(Random random)
    {
        // Holds JSON punctuation, digits and the letters of "int", "float" and "string", so the
        // random text comes closer to valid JSON than arbitrary bytes would.
        const string Alphabet = "{}[]\":,0123456789.-eE intfloatsrg\\u\n";
        var text = new StringBuilder();
        for (var i = random.Next(0, 200); i > 0; i--)
        {
            text.Append(Alphabet[random.Next(Alphabet.Length)]);
        }

        return Encoding.UTF8.GetBytes(text.ToString());
    }

    /// <summary>The entries a careful reader can take from the file: UTF-8 text of a JSON object of {"int"|"float"|"string": value} members.</summary>
    private static List<(string Key, object Value)> Readable(byte[] bytes)
    {
        // A repeated name takes the last readable value: a later duplicate that cannot be read
        // leaves the earlier one in place.
        var found = new Dictionary<string, object>(StringComparer.Ordinal);
        // A byte order mark is skipped by hand, because JsonDocument does not accept one in front
        // of the JSON.
        var body = bytes.AsMemory(bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? Encoding.UTF8.Preamble.Length : 0);
        if (!System.Text.Unicode.Utf8.IsValid(body.Span))
        {
            return [];
        }

        try
        {
            using var document = JsonDocument.Parse(body);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                return [];
            }

            foreach (var property in document.RootElement.EnumerateObject())
            {
                // An entry must be an object with exactly one member; {"int":1,"float":2} is
                // ambiguous and nothing is expected of it.
                if (property.Value.ValueKind != JsonValueKind.Object || property.Value.EnumerateObject().Count() != 1)
                {
                    continue;
                }

                var member = property.Value.EnumerateObject().First();
                var v = member.Value;
                // The member name and the JSON kind must agree, and the number must fit:
                // 3000000000 is too large for "int", and 1e99 becomes infinity as a float and is
                // refused.
                object? value = member.Name switch
                {
                    "int" when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) => i,
                    "float" when v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) && float.IsFinite(f) => f,
                    "string" when v.ValueKind == JsonValueKind.String => v.GetString(),
                    _ => null,
                };
                if (value is not null)
                {
                    found[property.Name] = value;
                }
            }
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException)
        {
            // InvalidOperationException comes from strings whose escapes form no valid text, such
            // as a lone surrogate. Entries already found are dropped too, so nothing is demanded
            // of such a file.
            return [];
        }

        return [.. found.Select(p => (p.Key, p.Value))];
    }
}
