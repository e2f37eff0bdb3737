/*
 * Exercises a key-value store kept in one JSON file: what a save and reload preserve, and what
 * happens when the file is corrupt, unreadable, blocked or shared by several stores. Most tests
 * write through one PersistentStore and then open a fresh one on the same path, because only a
 * fresh instance proves what reached the disk. Each test case works in its own temporary folder,
 * made by the constructor and removed by Dispose. Log.Capture collects the messages that tell the
 * failure cases apart, and FakeClock drives the retry delays without real waiting.
 */
using System.Text;

namespace Platform.Tests.Storage;

public sealed class PersistentStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the Guid gives each case its
    /// own folder and no case sees another's files.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "ruvex-store-" + Guid.NewGuid().ToString("N"));

    public PersistentStoreTests() => Directory.CreateDirectory(_root);

    public void Dispose()
    {
        // An IOException during clean-up is swallowed so that a leftover folder does not fail a
        // test that passed; other exception types still surface.
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }

    private string SettingsPath => Path.Combine(_root, "settings.json");

    /// <summary>
    /// Backups sit beside the settings file under its name plus a suffix, so one pattern finds them
    /// and an empty array means that nothing was moved aside.
    /// </summary>
    private string[] Backups() => Directory.GetFiles(_root, "settings.json.corrupt-*");

    /// <summary>
    /// Compares bit patterns because 0f and -0f count as equal numbers, so a lost sign would slip
    /// past a plain float comparison.
    /// </summary>
    private static void AssertSameBits(float expected, float actual) =>
        Assert.Equal(BitConverter.SingleToInt32Bits(expected), BitConverter.SingleToInt32Bits(actual));

    /// <summary>
    /// Used both as keys and as values, so escaping has to work on either side of the JSON colon,
    /// the empty key included.
    /// </summary>
    private static readonly string[] AwkwardText =
    {
        "",
        "\"quoted\" and \\backslash\\ and 'single'",
        "日本語 Ünïcödé 🚗💨 \u00A0nbsp",
        "line\nbreak\ttab\r\u0000nul\u001F",
        "</script><!-- & -->",
    };

    /// <summary>
    /// Holds edge values of float: both zero-sign and subnormal cases, the extremes, and 16777217f,
    /// which has no exact float and becomes 16777216f (2 to the power 24) already in the literal.
    /// NaN and the infinities have no JSON number form.
    /// </summary>
    private static readonly float[] AwkwardFloats =
    {
        0.1f, 1f / 3f, -0f, float.Epsilon, float.MaxValue, float.MinValue, 1e-38f, 16777217f,
        float.NaN, float.PositiveInfinity, float.NegativeInfinity,
    };

    [Fact]
    public void Values_of_every_type_survive_a_save_and_a_fresh_store()
    {
        // None of these nested folders exists yet, so the save succeeds only if it creates the
        // whole chain.
        string path = Path.Combine(_root, "not", "yet", "there", "settings.json");
        var first = new PersistentStore(path);
        first.SetInt("min", int.MinValue);
        first.SetInt("max", int.MaxValue);
        for (int i = 0; i < AwkwardFloats.Length; i++) first.SetFloat("f" + i, AwkwardFloats[i]);
        for (int i = 0; i < AwkwardText.Length; i++) first.SetString(AwkwardText[i], AwkwardText[i]);
        Assert.True(first.IsDirty);

        Assert.True(first.Save());
        Assert.False(first.IsDirty);
        Assert.False(File.Exists(PersistentStore.TempPathFor(path)));

        var second = new PersistentStore(path);
        Assert.False(second.IsDirty);
        Assert.Equal(int.MinValue, second.GetInt("min"));
        Assert.Equal(int.MaxValue, second.GetInt("max"));
        // The default 12345f is not among the stored values, so a key lost on the way shows up as
        // a mismatch.
        for (int i = 0; i < AwkwardFloats.Length; i++) AssertSameBits(AwkwardFloats[i], second.GetFloat("f" + i, 12345f));
        foreach (string text in AwkwardText)
        {
            Assert.True(second.HasKey(text));
            Assert.Equal(text, second.GetString(text, "missing"));
        }
    }

    [Fact]
    public void Reads_a_hand_written_file_with_a_byte_order_mark()
    {
        // "Infinity" is quoted because JSON has no number for it, so the floats section has to
        // accept both numbers and such names.
        const string json = """
            { "version": 1,
              "ints": { "laps": 3 },
              "floats": { "volume": 0.75, "best": "Infinity" },
              "strings": { "driver": "Zoë \"Z\"" } }
            """;
        // This encoding makes WriteAllText put the UTF-8 byte order mark before the opening brace,
        // and the loader has to skip it instead of calling the file corrupt.
        File.WriteAllText(SettingsPath, json, new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
        using var cap = Log.Capture();

        var store = new PersistentStore(SettingsPath);

        Assert.Equal(3, store.GetInt("laps"));
        Assert.Equal(0.75f, store.GetFloat("volume"));
        Assert.Equal(float.PositiveInfinity, store.GetFloat("best"));
        Assert.Equal("Zoë \"Z\"", store.GetString("driver"));
        Assert.DoesNotContain(cap.Messages(LogLevel.Warning), m => m.Contains(SettingsPath));
        Assert.Empty(Backups());
    }

    [Fact]
    public void A_key_has_one_type_and_other_getters_return_their_default()
    {
        var store = new PersistentStore(SettingsPath);
        store.SetInt("k", 5);

        Assert.Equal(5, store.GetInt("k"));
        Assert.Equal(2.5f, store.GetFloat("k", 2.5f));
        Assert.Equal("dflt", store.GetString("k", "dflt"));
        Assert.Equal(0f, store.GetFloat("k"));
        Assert.Equal("", store.GetString("k"));
        Assert.Equal(-1, store.GetInt("absent", -1));

        // Setting another type replaces the key rather than adding a second value.
        store.SetString("k", "five");
        Assert.Equal(0, store.GetInt("k"));
        Assert.Equal("five", store.GetString("k"));
    }

    [Fact]
    public void Only_real_changes_mark_the_store_dirty()
    {
        var store = new PersistentStore(SettingsPath);
        store.SetInt("i", 1);
        store.SetFloat("f", 0f);
        store.SetFloat("nan", float.NaN);
        store.SetString("s", "a");
        Assert.True(store.Save());

        store.SetInt("i", 1);
        // NaN is not equal to itself under ==, so a change check built on that operator would mark
        // the store dirty here.
        store.SetFloat("nan", float.NaN);
        // Builds a separate string object with the same text, so the store has to compare contents
        // and not references.
        store.SetString("s", new string('a', 1));
        Assert.False(store.DeleteKey("absent"));
        Assert.False(store.IsDirty);

        store.SetFloat("f", -0f); // equal as numbers, but a different value to store
        Assert.True(store.IsDirty);
        Assert.True(store.Save());

        store.SetFloat("i", 1f); // same number, other type
        Assert.True(store.IsDirty);
        Assert.True(store.Save());

        Assert.True(store.DeleteKey("s"));
        Assert.False(store.HasKey("s"));
        Assert.True(store.IsDirty);
        Assert.True(store.Save());

        store.DeleteAll();
        Assert.True(store.IsDirty);
        Assert.True(store.Save());
        // The store is already empty and saved, so a second clearing changes nothing and must
        // leave it clean.
        store.DeleteAll();
        Assert.False(store.IsDirty);
        Assert.False(new PersistentStore(SettingsPath).HasKey("i"));
    }

    /// <summary>
    /// The cases cover broken syntax, a wrong root or section type, wrong value types, a key
    /// present in two sections, an unknown section and an unsupported version. Two are range
    /// errors: 3000000000 is above int.MaxValue (2147483647), and 1e39 is above float.MaxValue
    /// (about 3.4e38).
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("")]
    [InlineData("{\"ints\":{\"a\":1}")]
    [InlineData("[1, 2]")]
    [InlineData("\"just a string\"")]
    [InlineData("{\"ints\":[1]}")]
    [InlineData("{\"ints\":{\"a\":\"1\"}}")]
    [InlineData("{\"ints\":{\"a\":1.5}}")]
    [InlineData("{\"ints\":{\"a\":3000000000}}")]
    [InlineData("{\"floats\":{\"a\":\"fast\"}}")]
    [InlineData("{\"floats\":{\"a\":1e39}}")]
    [InlineData("{\"strings\":{\"a\":7}}")]
    [InlineData("{\"ints\":{\"a\":1},\"strings\":{\"a\":\"x\"}}")]
    [InlineData("{\"version\":1,\"colours\":{}}")]
    [InlineData("{\"version\":99,\"ints\":{\"a\":1}}")]
    [InlineData("{\"strings\":{\"a\":\"\u00FF\u00FE\"}}", true)] // Latin-1 bytes: invalid UTF-8
    public void A_corrupt_file_is_moved_aside_reported_and_never_overwritten(string content, bool latin1 = false)
    {
        // In Latin-1 the two characters become the single bytes 0xFF and 0xFE, which never occur
        // in UTF-8. Encoded as UTF-8 they would be ordinary text and the file would load.
        byte[] bytes = (latin1 ? Encoding.Latin1 : Encoding.UTF8).GetBytes(content);
        File.WriteAllBytes(SettingsPath, bytes);
        using var cap = Log.Capture();

        var store = new PersistentStore(SettingsPath);

        // Cases with a readable entry name it "a", so this also shows that nothing is half loaded
        // from a rejected file.
        Assert.False(store.HasKey("a"));
        Assert.False(store.IsDirty);
        Assert.False(File.Exists(SettingsPath));
        string backup = Assert.Single(Backups());
        Assert.Equal(bytes, File.ReadAllBytes(backup));
        Assert.Single(cap.Messages(LogLevel.Warning), m => m.Contains(SettingsPath) && m.Contains(backup));

        store.SetInt("a", 7);
        Assert.True(store.Save());
        // Drops the warning from the first load, so the check below sees only what the reload
        // reports.
        cap.Clear();
        Assert.Equal(7, new PersistentStore(SettingsPath).GetInt("a"));
        Assert.DoesNotContain(cap.Messages(LogLevel.Warning), m => m.Contains(SettingsPath));
        Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(Backups())));
    }

    [Fact]
    public void Each_corrupt_file_gets_its_own_backup()
    {
        File.WriteAllText(SettingsPath, "first bad");
        _ = new PersistentStore(SettingsPath);
        File.WriteAllText(SettingsPath, "second bad");
        _ = new PersistentStore(SettingsPath);
        File.WriteAllText(SettingsPath, "third bad");
        _ = new PersistentStore(SettingsPath);

        // Sorted because GetFiles promises no order; what matters is that three bad files leave
        // three backups with their own contents.
        var contents = Backups().Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(new[] { "first bad", "second bad", "third bad" }, contents);
    }

    [Fact]
    public void A_save_interrupted_mid_write_leaves_the_previous_values()
    {
        var store = new PersistentStore(SettingsPath);
        store.SetInt("laps", 3);
        store.SetString("track", "Harbour");
        Assert.True(store.Save());
        byte[] saved = File.ReadAllBytes(SettingsPath);

        // What a crash between writing the temporary file and renaming it leaves behind.
        string tmp = PersistentStore.TempPathFor(SettingsPath);
        // The leftover is cut off mid-object and says 9 laps where the saved file says 3, so a
        // loader that took values from it would be noticed.
        File.WriteAllText(tmp, "{\n  \"version\": 1,\n  \"ints\": {\n    \"laps\": 9");
        using var cap = Log.Capture();

        var reloaded = new PersistentStore(SettingsPath);

        Assert.Equal(3, reloaded.GetInt("laps"));
        Assert.Equal("Harbour", reloaded.GetString("track"));
        Assert.Equal(saved, File.ReadAllBytes(SettingsPath));
        // Opening the store removes the leftover. It is not treated as a corrupt settings file, so
        // no backup appears.
        Assert.False(File.Exists(tmp));
        Assert.Empty(Backups());
        Assert.DoesNotContain(cap.Entries, e => e.Level != LogLevel.Info && e.Message.Contains(SettingsPath));
    }

    public enum Obstacle { DirectoryAtFilePath, DirectoryAtTempPath, FileAtFolderPath }

    /// <summary>
    /// One timestamp unit is a millisecond, since the frequency is 1000, and time moves only
    /// through Advance. A frame of 1/60 s rounds from 16.67 to 17 ms, so 3600 frames add up to 61.2
    /// s.
    /// </summary>
    private sealed class FakeClock : TimeProvider
    {
        private long _ms;
        public override long TimestampFrequency => 1000;
        public override long GetTimestamp() => _ms;
        public void Advance(double seconds) => _ms += (long)Math.Round(seconds * 1000);
    }

    [Theory]
    [InlineData(Obstacle.DirectoryAtFilePath)]
    [InlineData(Obstacle.DirectoryAtTempPath)]
    [InlineData(Obstacle.FileAtFolderPath)]
    public void A_failed_save_is_logged_once_retried_with_back_off_and_keeps_memory_and_disk(Obstacle obstacle)
    {
        // For FileAtFolderPath the settings lie one level deeper, so that a plain file named
        // "blocker" can take the place of their folder.
        string path = obstacle == Obstacle.FileAtFolderPath ? Path.Combine(_root, "blocker", "settings.json") : SettingsPath;
        string blocker = obstacle switch
        {
            Obstacle.DirectoryAtFilePath => path,
            Obstacle.DirectoryAtTempPath => PersistentStore.TempPathFor(path),
            _ => Path.GetDirectoryName(path)!,
        };
        byte[]? before = null;
        var clock = new FakeClock();
        var store = new PersistentStore(path, clock);
        // Only here can a good file exist beforehand, because the blocker takes the temporary path
        // and leaves the real one free. In the other two cases before stays null and the disk
        // comparison is skipped.
        if (obstacle == Obstacle.DirectoryAtTempPath)
        {
            store.SetInt("laps", 1);
            Assert.True(store.Save());
            before = File.ReadAllBytes(path);
        }
        // The blocker goes in only after the store was built. A folder found at the file path
        // during construction turns CanSave off, and then no retry would ever be made.
        if (obstacle == Obstacle.FileAtFolderPath) File.WriteAllText(blocker, "in the way");
        else Directory.CreateDirectory(blocker);

        store.SetInt("laps", 5);
        using var cap = Log.Capture();

        // A minute of frames, each asking for a save as the engine does.
        for (int frame = 0; frame < 3600; frame++)
        {
            // Save returns false both when an attempt fails and when the next one is not due yet;
            // FailedSaves counts only the real attempts.
            if (store.IsDirty) Assert.False(store.Save());
            clock.Advance(1.0 / 60);
        }

        Assert.Single(cap.Messages(LogLevel.Error), m => m.Contains(path));
        Assert.Equal(6, store.FailedSaves); // tried at 0, 1, 3, 7, 15 and 31 s; the next is due at 91 s
        Assert.True(store.IsDirty);
        Assert.Equal(5, store.GetInt("laps"));
        if (before != null) Assert.Equal(before, File.ReadAllBytes(path));
        // File.Exists is false for a folder, so this also holds while the blocker itself occupies
        // the temporary path.
        Assert.False(File.Exists(PersistentStore.TempPathFor(path))); // no half-written file left over

        // Once the way is clear the store saves when the retry is due, and says so.
        if (obstacle == Obstacle.FileAtFolderPath) File.Delete(blocker);
        else Directory.Delete(blocker);
        // The clock stands at 61.2 s and the next try is due at about 91 s, so a cleared path
        // alone is not enough. Advancing 31 s gives 92.2 s, and the save goes through.
        Assert.False(store.Save());
        clock.Advance(31);
        Assert.True(store.Save());
        Assert.Equal(0, store.FailedSaves);
        Assert.Single(cap.Messages(LogLevel.Info), m => m.Contains("after 6 failed attempt(s)"));
        Assert.Equal(5, new PersistentStore(path).GetInt("laps"));
    }

    [Fact]
    public void The_save_at_exit_tries_even_while_a_retry_is_not_due()
    {
        var clock = new FakeClock();
        var store = new PersistentStore(SettingsPath, clock);
        Directory.CreateDirectory(SettingsPath);
        store.SetInt("laps", 2);
        Assert.False(store.Save());
        Directory.Delete(SettingsPath);

        // The clock has not moved since the failed attempt, so Save still waits although the path
        // is free. SaveNow ignores that wait and writes at once.
        Assert.False(store.Save());
        Assert.True(store.SaveNow());
        Assert.Equal(2, new PersistentStore(SettingsPath).GetInt("laps"));
    }

    /// <summary>
    /// One int and one string, so tests can change one key and see what becomes of the other.
    /// </summary>
    private const string TwoKeys = """{ "version": 1, "ints": { "laps": 3 }, "strings": { "driver": "Ana" } }""";

    [Fact]
    public void A_file_that_cannot_be_read_is_kept_and_never_saved_over()
    {
        File.WriteAllText(SettingsPath, TwoKeys);
        byte[] before = File.ReadAllBytes(SettingsPath);
        using var cap = Log.Capture();

        // The third argument takes the place of reading the file and throws, which produces a
        // denied read on any platform and for any user, root included.
        var store = new PersistentStore(SettingsPath, null, _ => throw new UnauthorizedAccessException("Access to the path is denied."));

        Assert.False(store.HasKey("laps"));
        Assert.False(store.CanSave);
        Assert.Single(cap.Messages(LogLevel.Warning), m => m.Contains(SettingsPath) && m.Contains("denied") && m.Contains("nothing will be saved"));
        store.SetInt("laps", 9);
        // Neither the repeated saves nor SaveNow may log again: the single entry above Info level
        // checked at the end is the warning from loading.
        for (int i = 0; i < 100; i++) Assert.False(store.Save());
        Assert.False(store.SaveNow());

        Assert.Equal(before, File.ReadAllBytes(SettingsPath));
        Assert.Empty(Backups());
        Assert.Single(cap.Entries, e => e.Level != LogLevel.Info);
    }

    private static bool RunningAsRoot => Environment.UserName == "root";

    /// <summary>Runs only for an ordinary user: root reads a file whatever its permissions.</summary>
    private sealed class NotAsRootFactAttribute : FactAttribute
    {
        /// <summary>
        /// xUnit skips a test whose Fact attribute has a non-null Skip text and shows that text as
        /// the reason.
        /// </summary>
        public NotAsRootFactAttribute()
        {
            if (RunningAsRoot) Skip = "running as root, which can read a file with no read permission";
        }
    }

    [NotAsRootFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_file_without_read_permission_is_kept_and_never_saved_over()
    {
        File.WriteAllText(SettingsPath, TwoKeys);
        File.SetUnixFileMode(SettingsPath, UnixFileMode.None);
        try
        {
            var store = new PersistentStore(SettingsPath);
            Assert.False(store.CanSave);
            store.SetInt("laps", 9);
            Assert.False(store.SaveNow());
            Assert.Empty(Backups());
        }
        finally
        {
            // Runs even when an assertion fails. The final ReadAllText needs the read permission
            // back to show that the contents are unchanged.
            File.SetUnixFileMode(SettingsPath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
        Assert.Equal(TwoKeys, File.ReadAllText(SettingsPath));
    }

    /// <summary>
    /// The load runs on a pool thread with a ten-second limit, so a constructor that blocks on the
    /// pipe ends in a TimeoutException and does not hang the test run.
    /// </summary>
    [Theory]
    [InlineData("pipe")]
    [InlineData("folder")]
    public async Task A_pipe_or_folder_at_the_file_path_is_not_opened_and_is_left_alone(string kind)
    {
        if (kind == "pipe")
        {
            // Creates the pipe through the system's mkfifo command; the exit code is checked so
            // that a failed set-up is not mistaken for a store result.
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", SettingsPath);
            mkfifo.WaitForExit();
            Assert.Equal(0, mkfifo.ExitCode);
        }
        else Directory.CreateDirectory(SettingsPath);
        using var cap = Log.Capture();

        // Opening a pipe for reading would wait for a writer that never comes.
        var store = await Task.Run(() => new PersistentStore(SettingsPath)).WaitAsync(TimeSpan.FromSeconds(10));

        Assert.False(store.CanSave);
        Assert.Single(cap.Messages(LogLevel.Warning), m => m.Contains(SettingsPath) && m.Contains(kind == "pipe" ? "not a regular file" : "folder"));
        store.SetInt("laps", 1);
        Assert.False(store.SaveNow());
        Assert.Empty(Backups());
        // File.Exists is true for a pipe but false for a folder, so the two checks together show
        // that the same kind of entry is still in place.
        Assert.Equal(kind == "folder", Directory.Exists(SettingsPath));
        Assert.Equal(kind == "pipe", File.Exists(SettingsPath));
    }

    [Fact]
    public void Two_copies_keep_each_others_changes_and_a_copy_that_changed_nothing_writes_nothing()
    {
        File.WriteAllText(SettingsPath, TwoKeys);
        var first = new PersistentStore(SettingsPath);
        var second = new PersistentStore(SettingsPath);
        var idle = new PersistentStore(SettingsPath);

        first.SetInt("camera", 2);
        Assert.True(first.DeleteKey("driver"));
        second.SetFloat("volume", 0.5f);
        second.SetInt("laps", 4);
        Assert.True(first.Save());
        // The second store loaded laps 3 and driver "Ana" before the first one saved. Its save
        // applies only its own changes to the current file, giving camera 2, laps 4 and volume
        // 0.5, and does not bring the deleted driver back.
        Assert.True(second.Save());
        byte[] saved = File.ReadAllBytes(SettingsPath);
        DateTime written = File.GetLastWriteTimeUtc(SettingsPath);

        Assert.False(idle.IsDirty);
        // With nothing changed, a save reports success without touching the file. This store still
        // holds the old contents, so writing them would undo both other saves; the unchanged write
        // time shows that it did not.
        Assert.True(idle.Save());
        Assert.True(idle.SaveNow());
        Assert.Equal(saved, File.ReadAllBytes(SettingsPath));
        Assert.Equal(written, File.GetLastWriteTimeUtc(SettingsPath));

        var fresh = new PersistentStore(SettingsPath);
        Assert.Equal(2, fresh.GetInt("camera"));
        Assert.Equal(0.5f, fresh.GetFloat("volume"));
        Assert.Equal(4, fresh.GetInt("laps"));
        Assert.False(fresh.HasKey("driver"));
        Assert.Equal(2, second.GetInt("camera")); // a save takes in what the other copy wrote

        // Clearing everything clears keys another copy added too.
        first.DeleteAll();
        // The first store saved before "volume" was written and never held that key, so deleting
        // just the keys it knows would leave it in the file.
        Assert.True(first.Save());
        Assert.False(new PersistentStore(SettingsPath).HasKey("volume"));
    }

    [Theory]
    [InlineData("/tmp/ruvex-xdg", "/tmp/ruvex-xdg")]
    [InlineData(null, null)]
    [InlineData("", null)]
    [InlineData("relative/config", null)] // relative values are invalid and ignored
    public void DefaultFolder_honours_XDG_CONFIG_HOME(string? xdg, string? expectedRoot)
    {
        // The variable belongs to the whole process, so its old value is kept and put back in the
        // finally block, even after a failed assertion.
        string? saved = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", xdg);
            string root = expectedRoot ?? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");

            Assert.Equal(Path.Combine(root, "RuvexTest"), PersistentStore.DefaultFolder("RuvexTest"));
            // Opens a store only for the case with its own root; the fallback cases just compare
            // folder names and so open nothing under the user's real home folder.
            if (expectedRoot != null)
                Assert.Equal(Path.Combine(root, "RuvexTest", "settings.json"), PersistentStore.OpenDefault("RuvexTest").FilePath);
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", saved);
        }
    }
}
