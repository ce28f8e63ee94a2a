/*
 * Checks that the preference store keeps typed values exactly, recovers from damaged or missing
 * files and writes without holding up a frame. Tests work in a folder of their own and usually
 * open a second store on the same path to see what reached the disk. A save turns the previous
 * save into the backup, so the tests that need one save twice. FlushIfChanged hands its data to a
 * background writer, so a test waits, saves or disposes before it reads the file. Stores that use
 * the shared error list let one check cover them together.
 */
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using ScrapHook.Platform.Diagnostics;
using ScrapHook.Platform.Storage;

namespace ScrapHook.Platform.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "prefs-tests-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> errors = [];
    /// <summary>
    /// Holds the stores that must be closed before the folder goes; a store created directly with
    /// new is not listed unless the test adds it.
    /// </summary>
    private readonly List<PreferenceStore> opened = [];

    private string StorePath => Path.Combine(folder, "prefs.json");

    public void Dispose()
    {
        // Stores close before the folder is deleted, because closing one can still write its last
        // changes there.
        foreach (var store in opened)
        {
            store.Dispose();
        }

        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// May be called while earlier stores on the same path are still open; the new store sees only
    /// what is on disk.
    /// </summary>
    private PreferenceStore Open()
    {
        var store = new PreferenceStore(StorePath, errors.Add);
        opened.Add(store);
        return store;
    }

    [Fact]
    public void Values_survive_a_save_and_reload_exactly()
    {
        // Picks values that a careless number format would spoil: the smallest and largest
        // magnitudes, negative zero and fractions that need all their digits.
        float[] floats = [0.1f, 1f / 3f, float.Epsilon, float.MaxValue, float.MinValue, -0f, 123456.79f];
        var store = Open();
        store.SetInt("CurrentLevel", 7);
        store.SetInt("Min", int.MinValue);
        store.SetString("GameData", "{\"a\":\"ç ğ ı İ ö ş ü\"}\n\"quoted\"");
        store.SetString("Empty", "");
        for (var i = 0; i < floats.Length; i++)
        {
            store.SetFloat("F" + i.ToString(CultureInfo.InvariantCulture), floats[i]);
        }

        store.Save();
        var reloaded = Open();

        Assert.Equal(7, reloaded.GetInt("CurrentLevel"));
        Assert.Equal(int.MinValue, reloaded.GetInt("Min"));
        Assert.Equal("{\"a\":\"ç ğ ı İ ö ş ü\"}\n\"quoted\"", reloaded.GetString("GameData"));
        Assert.True(reloaded.HasKey("Empty"));
        // A stored empty string is a value of its own, so the default given here must not win.
        Assert.Equal("", reloaded.GetString("Empty", "default"));
        for (var i = 0; i < floats.Length; i++)
        {
            var read = reloaded.GetFloat("F" + i.ToString(CultureInfo.InvariantCulture));
            // Compares bits, because negative zero and zero are equal as floats and a lost sign
            // would go unseen.
            Assert.Equal(BitConverter.SingleToInt32Bits(floats[i]), BitConverter.SingleToInt32Bits(read));
        }

        Assert.Empty(errors);
        Assert.False(reloaded.HasUnsavedChanges);
    }

    [Fact]
    public void A_key_of_another_type_answers_the_default_and_a_set_replaces_the_type()
    {
        var store = Open();
        store.SetString("TotalMoney", "12");

        // The text "12" is not converted to a number; a read of another type answers as if the key
        // were missing.
        Assert.Equal(-1, store.GetInt("TotalMoney", -1));
        Assert.Equal(2.5f, store.GetFloat("TotalMoney", 2.5f));
        Assert.Equal("12", store.GetString("TotalMoney", "x"));
        Assert.Equal(9, store.GetInt("Missing", 9));

        store.SetFloat("TotalMoney", 4f);
        // A key holds one type at a time, so setting the float removed the string and the default
        // comes back.
        Assert.Equal("x", store.GetString("TotalMoney", "x"));
        Assert.Equal(4f, store.GetFloat("TotalMoney"));
    }

    [Fact]
    public void Keys_compare_ordinally()
    {
        var previous = CultureInfo.CurrentCulture;
        // Turkish casing pairs i with İ and ı with I, so a key comparison that depended on the
        // culture could go wrong here.
        CultureInfo.CurrentCulture = new CultureInfo("tr-TR");
        try
        {
            var store = Open();
            store.SetString("is_tutorial_play", "yes");

            Assert.False(store.HasKey("IS_TUTORIAL_PLAY"));
            Assert.False(store.HasKey("İs_tutorial_play"));
            Assert.True(store.HasKey("is_tutorial_play"));
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void Delete_key_and_delete_all_persist()
    {
        var store = Open();
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.SetInt("c", 3);
        // Deleted before the first save, so this key never reaches the file; DeleteAll below
        // covers keys that were loaded from one.
        store.DeleteKey("a");
        store.Save();

        var reloaded = Open();
        Assert.False(reloaded.HasKey("a"));
        Assert.Equal(2, reloaded.GetInt("b"));

        reloaded.DeleteAll();
        reloaded.Save();
        var empty = Open();
        Assert.False(empty.HasKey("b"));
        Assert.False(empty.HasKey("c"));
    }

    [Fact]
    public void Numbers_are_written_with_the_invariant_culture_on_a_turkish_thread()
    {
        var previous = CultureInfo.CurrentCulture;
        // Turkish writes a decimal comma, so formatting with the thread's culture would give 0,5
        // and break the JSON.
        CultureInfo.CurrentCulture = new CultureInfo("tr-TR");
        try
        {
            var store = Open();
            store.SetFloat("volume", 0.5f);
            store.SetFloat("big", 1234567f);
            store.Save();

            var text = File.ReadAllText(StorePath);
            Assert.Contains("\"volume\": 0.5", text, StringComparison.Ordinal);
            // A float holds 1234567 exactly, so its digits must appear in full, without separators
            // or an exponent.
            Assert.Contains("\"big\": 1234567", text, StringComparison.Ordinal);
            Assert.DoesNotContain("0,5", text, StringComparison.Ordinal);
            Assert.Equal(0.5f, Open().GetFloat("volume"));
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void A_damaged_file_is_kept_aside_and_the_backup_is_used()
    {
        var store = Open();
        store.SetInt("CurrentLevel", 3);
        store.Save();
        // The second save is needed: it moves level 3 into the backup, while the store file holds
        // 4.
        store.SetInt("CurrentLevel", 4);
        store.Save();
        File.WriteAllText(StorePath, "{\"ints\": {\"CurrentLevel\": 4"); // cut short

        var recovered = Open();

        // The 4 can still be read in the cut text, but nothing is salvaged from a damaged file, so
        // the backup's 3 is the answer.
        Assert.Equal(3, recovered.GetInt("CurrentLevel"));
        var aside = Directory.GetFiles(folder, "prefs.json.corrupt-*");
        Assert.Single(aside);
        Assert.Equal("{\"ints\": {\"CurrentLevel\": 4", File.ReadAllText(aside[0]));
        Assert.Contains(errors, line => line.Contains("damaged", StringComparison.Ordinal));

        // The store file is written back from the backup at the next flush.
        Assert.True(recovered.HasUnsavedChanges);
        recovered.FlushIfChanged();
        // The flush only hands the data over; without this wait the next open could read the file
        // before it is written.
        recovered.WaitForPendingWrite();
        Assert.Equal(3, Open().GetInt("CurrentLevel"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("{\"ints\": {\"a\": \"text\"}}")]
    [InlineData("{\"ints\": {\"a\": 1.5}}")]
    [InlineData("{\"strings\": []}")]
    [InlineData("\u0000\u0001garbage")]
    public void A_damaged_file_without_a_usable_backup_starts_empty(string content)
    {
        // No store has saved yet, so the test has to create the folder itself.
        Directory.CreateDirectory(folder);
        File.WriteAllText(StorePath, content);
        File.WriteAllText(StorePath + ".bak", "not json either");

        var store = Open();

        // Holds even where the file names a key "a" with a bad value: the file is rejected as a
        // whole.
        Assert.False(store.HasKey("a"));
        // One copy is the store file and the other its backup; both were unreadable, and both are
        // kept.
        Assert.Equal(2, Directory.GetFiles(folder, "*.corrupt-*").Length);
        store.SetInt("a", 5);
        store.Save();
        Assert.Equal(5, Open().GetInt("a"));
    }

    // Bytes a hand edit, a disk fault or another program can leave: valid JSON whose strings cannot be read.
    public static TheoryData<byte[]> UnreadableFiles => new()
    {
        Encoding.UTF8.GetBytes("{\"version\":1,\"strings\":{\"name\":\"..\"}}").Replace("..", 0xFF, 0xFE),
        Encoding.UTF8.GetBytes("{\"version\":1,\"strings\":{\"..\":\"x\"}}").Replace("..", 0xC3, 0x28),
        Encoding.UTF8.GetBytes("{\"version\":1,\"strings\":{\"name\":\"\\ud800\"}}"),
        Encoding.UTF8.GetBytes("{\"version\":1,\"ints\":{\"\\udc00a\":1}}"),
    };

    /// <summary>
    /// The inputs spoil a value and a key in two ways each. 0xFF cannot occur in UTF-8 and 0xC3
    /// needs a continuation byte, which 0x28 is not; the other two escape half of a surrogate pair.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void A_file_with_unreadable_text_is_kept_aside_and_the_backup_is_used(byte[] content)
    {
        var store = Open();
        store.SetInt("CurrentLevel", 3);
        store.Save();
        store.SetInt("CurrentLevel", 4);
        store.Save();
        File.WriteAllBytes(StorePath, content);

        var recovered = Open();

        Assert.Equal(3, recovered.GetInt("CurrentLevel"));
        // Compared byte for byte: the copy set aside must be the damaged file itself, not a
        // rewritten form of it.
        Assert.Equal(content, File.ReadAllBytes(Assert.Single(Directory.GetFiles(folder, "prefs.json.corrupt-*"))));
        Assert.Contains(errors, line => line.Contains("damaged", StringComparison.Ordinal));
        recovered.Save();
        Assert.Equal(3, Open().GetInt("CurrentLevel"));
    }

    [Fact]
    public void A_missing_store_file_is_restored_from_the_backup()
    {
        var store = Open();
        store.SetString("GameData", "first");
        store.Save();
        store.SetString("GameData", "second");
        store.Save();
        // Only the store file goes; the backup still holds the first save.
        File.Delete(StorePath);

        var recovered = Open();

        Assert.Equal("first", recovered.GetString("GameData"));
        Assert.Contains(errors, line => line.Contains("missing", StringComparison.Ordinal));
        // No value was set after recovery, yet this save must bring the store file back.
        recovered.Save();
        Assert.True(File.Exists(StorePath));
        Assert.Equal("first", Open().GetString("GameData"));
    }

    [Fact]
    public void The_backup_is_the_previous_save_even_when_the_store_file_was_spoiled_on_disk()
    {
        var store = Open();
        store.SetString("GameData", "first");
        store.Save();
        File.WriteAllText(StorePath, "{\"strings\": {\"GameD"); // a disk fault after the save
        store.SetString("GameData", "second");
        store.Save();

        // The backup path is opened as a store in its own right. It must hold the first save, so
        // it cannot be a copy of the spoiled file that was on disk when the second save ran.
        Assert.Equal("first", new PreferenceStore(store.BackupPath, errors.Add).GetString("GameData"));
        Assert.Equal("second", Open().GetString("GameData"));
        Assert.Empty(errors);
    }

    /// <summary>
    /// The numbers here exceed the float range, which ends near 3.4e38; the quoted ones are texts
    /// that name or would parse to non-finite values.
    /// </summary>
    [Theory]
    [InlineData("1e39")]
    [InlineData("-1e39")]
    [InlineData("\"NaN\"")]
    [InlineData("\"Infinity\"")]
    [InlineData("\"-Infinity\"")]
    [InlineData("\"1e400\"")]
    [InlineData("99999999999999999999999999999999999999999999999999")]
    public void A_stored_float_that_is_not_finite_reads_as_the_default_and_the_rest_stays(string stored)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(StorePath, "{\"floats\": {\"TotalMoney\": " + stored + ", \"volume\": 0.5}, \"ints\": {\"CurrentLevel\": 4}}");

        var store = Open();

        Assert.Equal(7f, store.GetFloat("TotalMoney", 7f));
        // The bad entry is dropped on load, not kept and hidden behind the default.
        Assert.False(store.HasKey("TotalMoney"));
        Assert.Equal(0.5f, store.GetFloat("volume"));
        Assert.Equal(4, store.GetInt("CurrentLevel"));
        Assert.Contains("TotalMoney", Assert.Single(errors), StringComparison.Ordinal);
        // One bad number does not condemn the file: it is neither set aside nor replaced by a
        // backup.
        Assert.Empty(Directory.GetFiles(folder, "*.corrupt-*"));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void Setting_a_float_that_is_not_finite_is_refused_and_the_old_value_stays(float value)
    {
        var store = Open();
        store.SetFloat("TotalMoney", 120f);
        // Saved first, so that the check for unsaved changes below can only be about the refused
        // value.
        store.Save();

        store.SetFloat("TotalMoney", value);

        Assert.Equal(120f, store.GetFloat("TotalMoney"));
        Assert.False(store.HasUnsavedChanges);
        Assert.Contains("TotalMoney", Assert.Single(errors), StringComparison.Ordinal);
    }

    [Fact]
    public void A_crash_between_the_temporary_write_and_the_rename_leaves_the_old_store_readable()
    {
        var store = Open();
        store.SetString("GameData", "old");
        store.Save();
        // What a crash leaves behind: a half-written temporary file next to the untouched store.
        File.WriteAllText(store.TempPath, "{\"strings\": {\"GameData\": \"ne");

        var reopened = Open();
        Assert.Equal("old", reopened.GetString("GameData"));
        // The leftover temporary file is no reason for a message, since the store file itself is
        // whole.
        Assert.Empty(errors);

        reopened.SetString("GameData", "new");
        reopened.Save();
        Assert.Equal("new", Open().GetString("GameData"));
        // The save reused the temporary path and moved the result into place, so the leftover is
        // gone as well.
        Assert.False(File.Exists(store.TempPath));
        Assert.Equal("old", new PreferenceStore(store.BackupPath, errors.Add).GetString("GameData"));
    }

    [Fact]
    public void The_flush_writes_only_after_a_change()
    {
        var store = Open();
        // Waits after each flush, so that the file checks below do not race the background writer.
        void Flush()
        {
            store.FlushIfChanged();
            store.WaitForPendingWrite();
        }

        Flush();
        Assert.False(File.Exists(StorePath));

        store.SetInt("a", 1);
        Assert.True(store.HasUnsavedChanges);
        Flush();
        Assert.True(File.Exists(StorePath));

        // With the file gone, any needless write would show, because it would bring the file back.
        File.Delete(StorePath);
        store.SetInt("a", 1); // the same value again is no change
        store.DeleteKey("missing");
        Flush();
        Assert.False(File.Exists(StorePath));

        store.SetInt("a", 2);
        Flush();
        Assert.Equal(2, Open().GetInt("a"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_failed_write_keeps_the_old_file_and_the_changes_and_logs_once(bool frameFlushes)
    {
        var store = Open();
        store.SetInt("a", 1);
        store.Save();
        store.SetInt("a", 2);
        // A folder under that name makes the write fail early, before the store file or the backup
        // is touched.
        Directory.CreateDirectory(store.TempPath); // a folder where the temporary file must go

        // Three failed attempts in a row must produce a single message, not one for each attempt.
        for (var i = 0; i < 3; i++)
        {
            if (frameFlushes)
            {
                store.FlushIfChanged();
            }
            else
            {
                store.Save();
            }
        }

        // In the flush case the failure happens on the writer, so the messages and the unsaved
        // flag are settled only after this wait.
        store.WaitForPendingWrite();
        Assert.Contains("cannot write", Assert.Single(errors), StringComparison.Ordinal);
        Assert.True(store.HasUnsavedChanges);
        // The store file still holds the last good save, while the value 2 lives only in memory.
        Assert.Equal(1, Open().GetInt("a"));
        Directory.Delete(store.TempPath);
        // Nothing is set again: the change kept from the failed attempts is what gets written once
        // the path is free.
        store.Save();
        Assert.False(store.HasUnsavedChanges);
        Assert.Equal(2, Open().GetInt("a"));
        // The failed attempts must not have moved the backup on, so it holds the last save that
        // succeeded.
        Assert.Equal(1, new PreferenceStore(store.BackupPath, errors.Add).GetInt("a"));
        Assert.Single(errors);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Frame_flushes_in_a_row_end_with_the_newest_on_disk_after_a_save_or_dispose(bool dispose)
    {
        var store = Open();
        for (var turn = 1; turn <= 50; turn++)
        {
            store.SetInt("turn", turn);
            // The length is tied to the turn, 97 characters for each, so a file that mixed two
            // saves would give itself away: turn 50 needs 4850.
            store.SetString("GameData", new string('x', turn * 97));
            store.FlushIfChanged();
        }

        if (dispose)
        {
            // Closing the store must finish the last flush, without a call to Save.
            store.Dispose();
        }
        else
        {
            store.Save();
        }

        var reopened = Open();
        Assert.Equal(50, reopened.GetInt("turn"));
        Assert.Equal(50 * 97, reopened.GetString("GameData").Length);
        var backup = new PreferenceStore(store.BackupPath, errors.Add);
        // Flushes still waiting can be replaced by newer ones, so which earlier turn ends up in
        // the backup depends on timing.
        Assert.InRange(backup.GetInt("turn"), 1, 49);
        Assert.Equal(backup.GetInt("turn") * 97, backup.GetString("GameData").Length);
        Assert.Empty(errors);
    }

    // The writer is held inside its first write: the frame's flushes return meanwhile, and of the saves made while it
    // waits only the newest is written.
    [Fact]
    public async Task A_frame_flush_does_not_wait_for_the_disk_and_a_newer_save_replaces_one_still_waiting()
    {
        var store = Open();
        store.SetInt("turn", 0);
        // Puts turn 0 on disk before the hook is set, which gives the test a known file to read
        // while the writer is held.
        store.Save();
        using var entered = new SemaphoreSlim(0);
        using var held = new SemaphoreSlim(0);
        var writes = 0;
        BeforeWrite(store) = () =>
        {
            // Only the first write is held; later ones pass straight through and are just counted.
            if (Interlocked.Increment(ref writes) == 1)
            {
                entered.Release();
                held.Wait();
            }
        };

        // Bounds against a hang only: the flushes take microseconds when they do not wait for the writer.
        var limit = TimeSpan.FromSeconds(60);
        try
        {
            store.SetInt("turn", 1);
            store.FlushIfChanged();
            // The writer must have taken turn 1 before the loop starts, or a later flush could
            // replace it and the count would differ.
            Assert.True(await entered.WaitAsync(limit), "the writer never started the write");
            // Runs on another thread with a time limit, so a flush that did block would fail the
            // test instead of hanging it.
            await Task.Run(() =>
            {
                for (var turn = 2; turn <= 4; turn++)
                {
                    store.SetInt("turn", turn);
                    store.FlushIfChanged();
                }
            }).WaitAsync(limit);
            // The writer is stopped before it touches the file, so the disk still shows turn 0
            // after four flushes.
            Assert.Equal(0, Open().GetInt("turn"));
        }
        finally
        {
            // Released even when a check fails; otherwise the writer would stay blocked while the
            // store is being closed.
            held.Release();
        }

        store.Save();
        // The two writes are turn 1, which was held, and turn 4. Turns 2 and 3 were replaced while
        // they waited, so the backup checked below holds turn 1.
        Assert.Equal(2, writes);
        Assert.Equal(4, Open().GetInt("turn"));
        Assert.Equal(1, new PreferenceStore(store.BackupPath, errors.Add).GetInt("turn"));
        Assert.Empty(errors);
    }

    [Theory]
    [InlineData(40, false)]
    [InlineData(600, true)]
    public void A_sessions_first_flushes_fit_in_buffers_made_with_the_store(int records, bool loadedFromFile)
    {
        // Each fight frame that saves (a level's end) may be the first use of one of the store's rotating buffers; a
        // store whose file is bigger than their usual room gets the room on top of the file's size when it loads.
        var record = new StringBuilder();
        // Each record takes 21 to 23 characters, so 40 of them make 870 and 600 make 13,690.
        for (var i = 0; i < records; i++)
        {
            record.Append(CultureInfo.InvariantCulture, $"{{\"type\":{i},\"level\":1}},");
        }

        var stores = new List<PreferenceStore>();
        // There is one store for each measured call, since only a store's first flushes are of
        // interest and a second round on the same store would hide their cost.
        for (var i = 0; i < 3; i++)
        {
            var path = Path.Combine(folder, $"session{i}.json");
            if (loadedFromFile)
            {
                // Never saved explicitly: closing the writer at the end of this block puts the
                // file on disk before the real store opens it.
                using var writer = new PreferenceStore(path, errors.Add);
                writer.SetString("GameData", record.ToString());
            }

            var store = new PreferenceStore(path, errors.Add);
            opened.Add(store);
            store.SetString("GameData", record.ToString());
            store.SetInt("CurrentLevel", 6);
            store.Save();
            stores.Add(store);
        }

        var next = 0;
        // The index is read before it is raised, so store 0 gets 100, store 1 gets 200 and store 2
        // gets 300.
        Assert.Equal(0, AllocationMeter.FewestBytes(3, () => stores[next].SetFloat("TotalMoney", 100f * ++next)));
        next = 0;
        // The counter starts over so that each store gets its flush in turn; a fourth call would
        // run past the end of the list.
        Assert.Equal(0, AllocationMeter.FewestBytes(3, () => stores[next++].FlushIfChanged()));
        foreach (var store in stores)
        {
            // Makes sure the flushed value is on disk before another store reads it, and the
            // amount shows that no store received another's data.
            store.Save();
            Assert.Equal(100f * (stores.IndexOf(store) + 1), new PreferenceStore(store.FilePath, errors.Add).GetFloat("TotalMoney"));
        }

        Assert.Empty(errors);
    }

    /// <summary>
    /// Reaches the store's private hook by reference, so a test can assign to it. The name and type
    /// must match the field: renaming it there still compiles but fails when this is called.
    /// </summary>
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "beforeWrite")]
    private static extern ref Action? BeforeWrite(PreferenceStore store);

    [Fact]
    public void Saving_again_reuses_its_buffers_whatever_the_size_of_the_store()
    {
        // A save at the end of a fight frame: the frame's thread serialises into reused buffers and hands them to the
        // writer; a save that waits for the disk allocates no more than its wait (the file handles are the writer's).
        var store = Open();
        store.SetString("GameData", new string('x', 30_000));
        var turn = 0;
        void SaveOnce()
        {
            store.SetInt("turn", ++turn);
            store.Save();
        }

        void FlushOnce()
        {
            store.SetInt("turn", ++turn);
            store.FlushIfChanged();
        }

        // Unmeasured rounds come first, so the buffers have grown to the size of this store before
        // anything is counted.
        SaveOnce();
        SaveOnce();
        FlushOnce();

        // A flush must allocate nothing on the calling thread, while the save below gets a small
        // allowance for waiting.
        Assert.Equal(0, AllocationMeter.FewestBytes(3, FlushOnce));
        Assert.InRange(AllocationMeter.FewestBytes(3, SaveOnce), 0, 1024);
        store.WaitForPendingWrite();
        var reopened = Open();
        Assert.Equal(turn, reopened.GetInt("turn"));
        Assert.Equal(30_000, reopened.GetString("GameData").Length);
        // The last calls were saves that each waited for the disk, so none was skipped and the
        // backup is exactly one turn behind.
        Assert.Contains($"\"turn\": {turn - 1}", File.ReadAllText(store.BackupPath), StringComparison.Ordinal);
        Assert.Empty(errors);
    }
}

/// <summary>
/// Lets a test put bytes into a JSON text that no C# string could encode, by editing the encoded
/// form.
/// </summary>
internal static class ByteArrayEdits
{
    /// <summary>The bytes with the first two-byte "marker" replaced by the two given bytes.</summary>
    public static byte[] Replace(this byte[] bytes, string marker, byte first, byte second)
    {
        // Finds the first match only, and a missing marker gives -1, which makes the write below
        // throw. Markers must be two ASCII characters, so that the length stays the same.
        var at = bytes.AsSpan().IndexOf(Encoding.ASCII.GetBytes(marker));
        // Edits a copy, so the caller's array is left as it was.
        var copy = (byte[])bytes.Clone();
        copy[at] = first;
        copy[at + 1] = second;
        return copy;
    }
}
