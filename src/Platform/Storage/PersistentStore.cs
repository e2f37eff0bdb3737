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
// overwrites data we could not understand.
//
// Saving writes "<file>.tmp" in the same folder, flushes it to disk and renames it over the
// file, so a crash leaves either the old file or the new one, never half of one. A leftover
// "<file>.tmp" is an interrupted save: it is ignored and removed on load.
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

    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);

    // Set when a corrupt file could not be moved aside: Save must not write over it until it can.
    private bool _corruptFileInPlace;

    public PersistentStore(string filePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        FilePath = Path.GetFullPath(filePath);
        Load();
    }

    public string FilePath { get; }

    /// <summary>True when there are changes that <see cref="Save"/> has not written yet.</summary>
    public bool IsDirty { get; private set; }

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
        IsDirty = true;
        return true;
    }

    public void DeleteAll()
    {
        if (_entries.Count == 0) return;
        _entries.Clear();
        IsDirty = true;
    }

    private void Set(string key, in Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_entries.TryGetValue(key, out var old) && old.SameAs(entry)) return;
        _entries[key] = entry;
        IsDirty = true;
    }

    // ---- saving ----

    /// <summary>
    /// Writes every value to <see cref="FilePath"/> atomically. On failure logs an error and
    /// returns false; the values in memory and the file on disk are left as they were.
    /// </summary>
    public bool Save()
    {
        string tmp = TempPathFor(FilePath);
        try
        {
            if (_corruptFileInPlace && File.Exists(FilePath))
            {
                if (!MoveAside("it could not be moved aside earlier"))
                {
                    Log.Error($"Settings not saved: '{FilePath}' holds unreadable data that could not be moved aside, and it will not be overwritten.");
                    return false;
                }
            }
            _corruptFileInPlace = false;

            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            byte[] bytes = Serialize();
            using (var stream = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(tmp, FilePath, overwrite: true);
            IsDirty = false;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.Error($"Could not save settings to '{FilePath}': {ex.Message}");
            TryDelete(tmp);
            return false;
        }
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        // The file is never embedded in HTML, so keep non-ASCII text readable instead of \u-escaped.
        var options = new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
        using (var w = new Utf8JsonWriter(buffer, options))
        {
            w.WriteStartObject();
            w.WriteNumber("version", FormatVersion);
            WriteSection(w, "ints", Kind.Int);
            WriteSection(w, "floats", Kind.Float);
            WriteSection(w, "strings", Kind.String);
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private void WriteSection(Utf8JsonWriter w, string name, Kind kind)
    {
        var keys = new List<string>();
        foreach (var (key, entry) in _entries)
            if (entry.Kind == kind) keys.Add(key);
        keys.Sort(StringComparer.Ordinal);

        w.WriteStartObject(name);
        foreach (string key in keys)
        {
            var e = _entries[key];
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
        if (File.Exists(tmp) && TryDelete(tmp))
            Log.Info($"Removed '{tmp}', left by an interrupted save; '{FilePath}' is unaffected.");

        if (!File.Exists(FilePath))
        {
            Log.Info($"No settings file at '{FilePath}'; starting with empty settings.");
            return;
        }

        string reason;
        try
        {
            Parse(File.ReadAllBytes(FilePath));
            return;
        }
        catch (JsonException ex) { reason = "invalid JSON: " + ex.Message; }
        catch (InvalidOperationException ex) { reason = "invalid text: " + ex.Message; } // bad UTF-8 inside a string
        catch (BadShapeException ex) { reason = ex.Message; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { reason = "unreadable: " + ex.Message; }

        _entries.Clear();
        if (!MoveAside(reason))
            _corruptFileInPlace = true;
    }

    private void Parse(byte[] bytes)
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
                case "ints": ReadSection(section.Value, section.Name, Kind.Int); break;
                case "floats": ReadSection(section.Value, section.Name, Kind.Float); break;
                case "strings": ReadSection(section.Value, section.Name, Kind.String); break;
                default: throw new BadShapeException($"unexpected property '{section.Name}'");
            }
        }
    }

    private void ReadSection(JsonElement section, string name, Kind kind)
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

            if (!_entries.TryAdd(item.Name, entry))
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
        for (int n = 1; File.Exists(backup) || Directory.Exists(backup); n++)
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
