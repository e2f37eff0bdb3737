// A small persistent key-value store for settings and progress: ints, floats and strings.
//
// File format (UTF-8 JSON, one object; every section is optional):
//   { "version": 1,
//     "ints":    { "key": 3 },
//     "floats":  { "key": 0.25, "nan": "NaN", "inf": "Infinity", "ninf": "-Infinity" },
//     "strings": { "key": "text" } }
// A key lives in exactly one section, so its type survives the round trip. Floats are written
// as shortest round-trip numbers; the three non-finite values, which JSON numbers cannot hold,
// are written as those strings. Keys are written in ordinal order so the file diffs cleanly.
//
// Anything else (bad JSON, another top-level property, a value of the wrong kind, an int out of
// range, a key given twice, a newer version) makes the whole file corrupt: it is moved aside to
// "<file>.corrupt-yyyyMMdd-HHmmss[-n]" and the store starts empty, so a later Save never
// overwrites data we could not understand. A file that cannot be read at all (permissions, a
// folder, a pipe or device in its place) is not corrupt: the store starts empty, says so once,
// and never saves over it during this run. A pipe is never opened: reading one blocks start-up.
//
// Saving writes "<file>.tmp" in the same folder, flushes it to disk and renames it over the
// file, so a crash leaves either the old file or the new one, never half of one. A leftover
// "<file>.tmp" is an interrupted save: it is ignored and removed on load. A save re-reads the
// file and writes only the keys this store set or deleted over it, so two running copies keep
// each other's changes, and a store with no changes writes nothing. A save that fails is
// logged once and retried with a growing pause (1 s, 2 s, 4 s ... at most 60 s), so a caller
// may call Save every frame while the disk is refusing.
//
// Not thread-safe: use it from the main thread.

using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Platform;

public sealed class PersistentStore
{
    private const int FormatVersion = 1;
    private const string DefaultFileName = "settings.json";

    private enum Kind : byte { Int, Float, String }

    private readonly struct Entry
    {
        public readonly Kind Kind;
        public readonly int Int;
        public readonly float Float;
        public readonly string? String;

        private Entry(Kind kind, int i, float f, string? s)
        {
            Kind = kind;
            Int = i;
            Float = f;
            String = s;
        }

        public static Entry Of(int value) => new(Kind.Int, value, 0f, null);
        public static Entry Of(float value) => new(Kind.Float, 0, value, null);
        public static Entry Of(string value) => new(Kind.String, 0, 0f, value);

        // Floats compare by bits so that 0 and -0 differ and NaN equals itself.
        public bool SameAs(in Entry other) => Kind == other.Kind && Kind switch
        {
            Kind.Int => Int == other.Int,
            Kind.Float => BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float),
            _ => string.Equals(String, other.String, StringComparison.Ordinal),
        };
    }

    private sealed class BadShapeException(string message) : Exception(message);

    private const double FirstRetrySeconds = 1.0;
    private const double LongestRetrySeconds = 60.0;

    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);

    // Keys set or deleted since the last save: the only ones a save writes over the file on disk.
    private readonly HashSet<string> _changed = new(StringComparer.Ordinal);

    // DeleteAll since the last save: the next save starts from nothing instead of the file.
    private bool _cleared;

    // Set when a corrupt file could not be moved aside: Save must not write over it until it can.
    private bool _corruptFileInPlace;

    // Why the file could not be read at load; while set, nothing is written over it.
    private string? _unreadable;

    private readonly TimeProvider _clock;
    private readonly Func<string, byte[]> _readFile;
    private int _failedSaves;
    private long _retryAt;

    /// <param name="clock">The time source for pauses between failed saves (tests pass their own).</param>
    public PersistentStore(string filePath, TimeProvider? clock = null)
        : this(filePath, clock, File.ReadAllBytes)
    {
    }

    internal PersistentStore(string filePath, TimeProvider? clock, Func<string, byte[]> readFile)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        FilePath = Path.GetFullPath(filePath);
        _clock = clock ?? TimeProvider.System;
        _readFile = readFile;
        Load();
    }

    public string FilePath { get; }

    /// <summary>True when there are changes that <see cref="Save"/> has not written yet.</summary>
    public bool IsDirty => _changed.Count > 0 || _cleared;

    /// <summary>False when the file could not be read at load, so this run will not write over it.</summary>
    public bool CanSave => _unreadable == null;

    /// <summary>Failed saves since the last one that succeeded.</summary>
    internal int FailedSaves => _failedSaves;

    /// <summary>The per-user settings folder: $XDG_CONFIG_HOME/appName, else ~/.config/appName.</summary>
    public static string DefaultFolder(string appName)
    {
        ArgumentException.ThrowIfNullOrEmpty(appName);
        // The XDG rules say a relative value is invalid and must be ignored.
        string? xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        string root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        return Path.Combine(root, appName);
    }

    public static PersistentStore OpenDefault(string appName) =>
        new(Path.Combine(DefaultFolder(appName), DefaultFileName));

    internal static string TempPathFor(string filePath) => filePath + ".tmp";

    // ---- values ----

    public int GetInt(string key, int defaultValue = 0) =>
        _entries.TryGetValue(key, out var e) && e.Kind == Kind.Int ? e.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _entries.TryGetValue(key, out var e) && e.Kind == Kind.Float ? e.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _entries.TryGetValue(key, out var e) && e.Kind == Kind.String ? e.String! : defaultValue;

    public void SetInt(string key, int value) => Set(key, Entry.Of(value));

    public void SetFloat(string key, float value) => Set(key, Entry.Of(value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, Entry.Of(value));
    }

    public bool HasKey(string key) => _entries.ContainsKey(key);

    /// <summary>Removes a key of any type; returns false when there was none.</summary>
    public bool DeleteKey(string key)
    {
        if (!_entries.Remove(key)) return false;
        _changed.Add(key);
        return true;
    }

    public void DeleteAll()
    {
        if (_entries.Count == 0) return;
        _entries.Clear();
        _changed.Clear();
        _cleared = true;
    }

    private void Set(string key, in Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_entries.TryGetValue(key, out var old) && old.SameAs(entry)) return;
        _entries[key] = entry;
        _changed.Add(key);
    }

    // ---- saving ----

    /// <summary>
    /// Writes this store's changes to <see cref="FilePath"/> atomically, over what the file holds
    /// now. Does nothing and returns true when nothing changed. On failure logs an error (once,
    /// until a save succeeds again) and returns false; the values in memory and the file on disk
    /// are left as they were, and further calls return false at once until the next retry is due.
    /// </summary>
    public bool Save() => Save(waitForRetry: true);

    /// <summary>Like <see cref="Save"/>, but tries now even when a retry is not yet due: the last save at exit.</summary>
    public bool SaveNow() => Save(waitForRetry: false);

    private bool Save(bool waitForRetry)
    {
        if (!IsDirty) return true;
        if (_unreadable != null) return false; // said once at load
        long now = _clock.GetTimestamp();
        if (waitForRetry && _failedSaves > 0 && now < _retryAt) return false;

        string? failure = TryWrite();
        if (failure == null)
        {
            if (_failedSaves > 0)
                Log.Info($"Settings saved to '{FilePath}' after {_failedSaves} failed attempt(s).");
            _failedSaves = 0;
            return true;
        }

        _failedSaves++;
        if (_failedSaves == 1)
            Log.Error($"Could not save settings to '{FilePath}': {failure}. The changes are kept in memory and the save is retried, at most every {LongestRetrySeconds:0} s; further failures are not logged.");
        double pause = Math.Min(LongestRetrySeconds, FirstRetrySeconds * Math.Pow(2, Math.Min(_failedSaves - 1, 16)));
        _retryAt = now + (long)(pause * _clock.TimestampFrequency);
        return false;
    }

    // Returns null when written, else why not.
    private string? TryWrite()
    {
        string tmp = TempPathFor(FilePath);
        try
        {
            if (_corruptFileInPlace && FileKinds.Of(FilePath) != FileKind.Missing)
            {
                if (!MoveAside("it could not be moved aside earlier"))
                    return "it holds data that could not be understood nor moved aside, and it will not be overwritten";
            }
            _corruptFileInPlace = false;

            var merged = new Dictionary<string, Entry>(StringComparer.Ordinal);
            string? unusable = ReadCurrentFile(merged);
            if (unusable != null) return unusable;
            if (_cleared) merged.Clear();
            foreach (string key in _changed)
            {
                if (_entries.TryGetValue(key, out var entry)) merged[key] = entry;
                else merged.Remove(key);
            }

            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            byte[] bytes = Serialize(merged);
            using (var stream = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(tmp, FilePath, overwrite: true);

            // Take in what other copies saved, so later reads see it too.
            _entries.Clear();
            foreach (var (key, entry) in merged) _entries[key] = entry;
            _changed.Clear();
            _cleared = false;
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            TryDelete(tmp);
            return ex.Message;
        }
    }

    // Fills `into` with what the file holds now (another copy of the game may have saved since we
    // loaded). Returns why the file must not be written over, or null. A file that turned corrupt
    // is moved aside as at load.
    private string? ReadCurrentFile(Dictionary<string, Entry> into)
    {
        switch (FileKinds.Of(FilePath))
        {
            case FileKind.Missing: return null;
            case FileKind.Directory: return "a folder is in the way";
            case FileKind.Other: return "it is not a regular file";
        }
        byte[] bytes = _readFile(FilePath); // an error here leaves the file alone
        string? corrupt = TryParse(bytes, into);
        if (corrupt == null) return null;
        into.Clear();
        if (MoveAside(corrupt)) return null;
        _corruptFileInPlace = true;
        return "it holds data that could not be understood nor moved aside, and it will not be overwritten";
    }

    private static byte[] Serialize(Dictionary<string, Entry> entries)
    {
        using var buffer = new MemoryStream();
        // The file is never embedded in HTML, so keep non-ASCII text readable instead of \u-escaped.
        var options = new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
        using (var w = new Utf8JsonWriter(buffer, options))
        {
            w.WriteStartObject();
            w.WriteNumber("version", FormatVersion);
            WriteSection(w, entries, "ints", Kind.Int);
            WriteSection(w, entries, "floats", Kind.Float);
            WriteSection(w, entries, "strings", Kind.String);
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private static void WriteSection(Utf8JsonWriter w, Dictionary<string, Entry> entries, string name, Kind kind)
    {
        var keys = new List<string>();
        foreach (var (key, entry) in entries)
            if (entry.Kind == kind) keys.Add(key);
        keys.Sort(StringComparer.Ordinal);

        w.WriteStartObject(name);
        foreach (string key in keys)
        {
            var e = entries[key];
            w.WritePropertyName(key);
            switch (kind)
            {
                case Kind.Int: w.WriteNumberValue(e.Int); break;
                case Kind.Float:
                    if (float.IsFinite(e.Float)) w.WriteNumberValue(e.Float);
                    else w.WriteStringValue(e.Float.ToString(CultureInfo.InvariantCulture));
                    break;
                default: w.WriteStringValue(e.String); break;
            }
        }
        w.WriteEndObject();
    }

    // ---- loading ----

    private void Load()
    {
        string tmp = TempPathFor(FilePath);
        if (FileKinds.Of(tmp) == FileKind.Regular && TryDelete(tmp))
            Log.Info($"Removed '{tmp}', left by an interrupted save; '{FilePath}' is unaffected.");

        byte[] bytes;
        switch (FileKinds.Of(FilePath))
        {
            case FileKind.Missing:
                Log.Info($"No settings file at '{FilePath}'; starting with empty settings.");
                return;
            case FileKind.Directory:
                StartUnreadable("it is a folder");
                return;
            case FileKind.Other:
                StartUnreadable("it is not a regular file (a pipe, device or socket)");
                return;
        }
        try
        {
            bytes = _readFile(FilePath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            StartUnreadable(ex.Message);
            return;
        }

        var read = new Dictionary<string, Entry>(StringComparer.Ordinal);
        string? corrupt = TryParse(bytes, read);
        if (corrupt == null)
        {
            foreach (var (key, entry) in read) _entries[key] = entry;
            return;
        }
        if (!MoveAside(corrupt))
            _corruptFileInPlace = true;
    }

    private void StartUnreadable(string reason)
    {
        _unreadable = reason;
        Log.Warning($"Settings file '{FilePath}' cannot be read ({reason}); starting with empty settings, and nothing will be saved this run so the file is left as it is.");
    }

    // Returns null when the whole file was understood, else why not.
    private static string? TryParse(byte[] bytes, Dictionary<string, Entry> into)
    {
        try
        {
            Parse(bytes, into);
            return null;
        }
        catch (JsonException ex) { return "invalid JSON: " + ex.Message; }
        catch (InvalidOperationException ex) { return "invalid text: " + ex.Message; } // bad UTF-8 inside a string
        catch (BadShapeException ex) { return ex.Message; }
    }

    private static void Parse(byte[] bytes, Dictionary<string, Entry> into)
    {
        // Editors may add a UTF-8 byte order mark, which the JSON parser rejects.
        var text = bytes.AsMemory();
        if (text.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) text = text[3..];

        using var doc = JsonDocument.Parse(text);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            throw new BadShapeException($"expected a JSON object, found {root.ValueKind}");

        foreach (var section in root.EnumerateObject())
        {
            switch (section.Name)
            {
                case "version":
                    if (!section.Value.TryGetInt32(out int version) || version < 1 || version > FormatVersion)
                        throw new BadShapeException($"unsupported version {section.Value.GetRawText()}");
                    break;
                case "ints": ReadSection(section.Value, section.Name, Kind.Int, into); break;
                case "floats": ReadSection(section.Value, section.Name, Kind.Float, into); break;
                case "strings": ReadSection(section.Value, section.Name, Kind.String, into); break;
                default: throw new BadShapeException($"unexpected property '{section.Name}'");
            }
        }
    }

    private static void ReadSection(JsonElement section, string name, Kind kind, Dictionary<string, Entry> into)
    {
        if (section.ValueKind != JsonValueKind.Object)
            throw new BadShapeException($"'{name}' must be an object, found {section.ValueKind}");

        foreach (var item in section.EnumerateObject())
        {
            var v = item.Value;
            Entry entry;
            if (kind == Kind.Int && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i))
                entry = Entry.Of(i);
            else if (kind == Kind.Float && TryReadFloat(v, out float f))
                entry = Entry.Of(f);
            else if (kind == Kind.String && v.ValueKind == JsonValueKind.String)
                entry = Entry.Of(v.GetString()!);
            else
                throw new BadShapeException($"'{name}.{item.Name}' has an invalid value {v.GetRawText()}");

            if (!into.TryAdd(item.Name, entry))
                throw new BadShapeException($"key '{item.Name}' appears more than once");
        }
    }

    private static bool TryReadFloat(JsonElement v, out float value)
    {
        value = 0f;
        if (v.ValueKind == JsonValueKind.Number)
            return v.TryGetSingle(out value) && float.IsFinite(value);
        if (v.ValueKind != JsonValueKind.String) return false;
        switch (v.GetString())
        {
            case "NaN": value = float.NaN; return true;
            case "Infinity": value = float.PositiveInfinity; return true;
            case "-Infinity": value = float.NegativeInfinity; return true;
            default: return false;
        }
    }

    // Moves the file we could not use to a fresh backup name; never overwrites an older backup.
    private bool MoveAside(string reason)
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string backup = FilePath + ".corrupt-" + stamp;
        for (int n = 1; FileKinds.Of(backup) != FileKind.Missing; n++)
            backup = FilePath + ".corrupt-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);

        try
        {
            File.Move(FilePath, backup, overwrite: false);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Settings file '{FilePath}' is corrupt ({reason}) and could not be moved to '{backup}': {ex.Message}. Starting with empty settings; the file will not be overwritten.");
            return false;
        }

        Log.Warning($"Settings file '{FilePath}' is corrupt ({reason}); moved it to '{backup}' and starting with empty settings.");
        return true;
    }

    private static bool TryDelete(string path)
    {
        try
        {
            if (!File.Exists(path)) return false;
            File.Delete(path);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
