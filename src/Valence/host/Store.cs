using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Valence.Host;

/// <summary>The type a stored key must have.</summary>
public enum StoreKind { String, Int }

/// <summary>
/// The persistent key-value store: string and integer entries with a default on read, delete-all, and a flush that
/// saves to one JSON file atomically (<see cref="SafeFile.WriteAtomic"/>). Only a regular file of at most
/// <see cref="MaxFileBytes"/> is read or replaced: anything else in its place (a folder, a device, a FIFO, a larger
/// file, one this user cannot read or that is read-only) is left as it is, with one log line, and this run's entries
/// stay in memory. A file that is not a JSON object is set aside under another name and the game starts with defaults;
/// a key of the wrong kind is dropped alone. A flush re-reads the file and changes only the keys this run set, so two
/// instances on one file keep each other's choices; keys the game does not know are not written back.
/// </summary>
public sealed class KeyValueStore
{
    private readonly Dictionary<string, object> entries = new();
    private readonly HashSet<string> changed = new(StringComparer.Ordinal);
    private readonly IReadOnlyDictionary<string, StoreKind>? kinds;
    private readonly DevLog log;
    private readonly int maxBytes;
    private readonly string label;
    private bool cleared;
    private string? path;

    private KeyValueStore(string? path, DevLog log, IReadOnlyDictionary<string, StoreKind>? kinds, int maxBytes, string label)
    {
        this.path = path;
        this.log = log;
        this.kinds = kinds;
        this.maxBytes = maxBytes;
        this.label = label;
    }

    /// <summary>The file this store writes, or null when it lives in memory only.</summary>
    public string? FilePath => path;

    public int FlushCount { get; private set; }

    /// <summary>The largest settings file read: far more than the few keys the game keeps need.</summary>
    public const int MaxFileBytes = 64 * 1024;

    /// <summary>A temporary file of a save this old is left from a run that was killed mid-save.</summary>
    private static readonly TimeSpan StaleAfter = TimeSpan.FromSeconds(10);

    public static KeyValueStore InMemory(DevLog log) => new(null, log, null, MaxFileBytes, "Settings");

    /// <summary>A store in memory holding what this one holds now, for <paramref name="log"/>; nothing it does reaches this one or its file.</summary>
    public KeyValueStore CopyInMemory(DevLog log)
    {
        var copy = new KeyValueStore(null, log, kinds, maxBytes, label);
        foreach (var (key, value) in entries) copy.entries[key] = value;
        return copy;
    }

    /// <summary>
    /// Opens the store at path; never throws for a bad or missing file. With <paramref name="kinds"/>, only those keys
    /// are kept, each of its kind. A file larger than <paramref name="maxBytes"/> is left alone; <paramref name="label"/>
    /// starts the store's log lines ("Settings", "Progress").
    /// </summary>
    public static KeyValueStore Open(string path, DevLog log, IReadOnlyDictionary<string, StoreKind>? kinds = null,
        int maxBytes = MaxFileBytes, string label = "Settings")
    {
        var store = new KeyValueStore(path, log, kinds, maxBytes, label);
        SafeFile.RemoveStaleTemporaries(path, StaleAfter);
        store.Load();
        return store;
    }

    /// <summary>The default file: $XDG_CONFIG_HOME/valence/settings.json, else ~/.config/valence/ (the platform's own folder elsewhere).</summary>
    public static string DefaultPath()
    {
        string? baseDir = null;
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
            baseDir = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        }
        baseDir ??= Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
        return Path.Combine(baseDir, "valence", "settings.json");
    }

    private void Load()
    {
        var read = ReadFile(out var dropped);
        if (read == null) return;
        foreach (var (k, v) in read) entries[k] = v;
        if (dropped.Count > 0)
            log.Write($"{label}: {path}: {string.Join("; ", dropped)}; {(dropped.Count == 1 ? "that key was" : "those keys were")} left out");
    }

    /// <summary>
    /// The file's entries (empty when there is no file). Null when the store has gone to memory (logged) or the file
    /// was set aside. <paramref name="dropped"/> lists the known keys of the wrong kind that were left out.
    /// </summary>
    private Dictionary<string, object>? ReadFile(out List<string> dropped, bool saving = false)
    {
        string Why(string what) => saving ? $"could not save {path}: {what}" : what;
        dropped = new List<string>();
        if (path == null) return null;
        byte[] bytes;
        try
        {
            bytes = SafeFile.ReadAll(path, maxBytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException) { return new Dictionary<string, object>(); }
        catch (FileRefusedException e) { return ToMemory(Why(e.Message)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return ToMemory(Why($"{path} cannot be read ({e.Message})")); }

        string? problem = null;
        var read = new Dictionary<string, object>(StringComparer.Ordinal);
        try
        {
            var text = new UTF8Encoding(false, true).GetString(bytes);
            var node = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { AllowTrailingCommas = false, AllowDuplicateProperties = false });
            if (node is not JsonObject obj) problem = "not a JSON object";
            else
            {
                foreach (var (key, value) in obj)
                {
                    bool known = kinds == null || kinds.ContainsKey(key);
                    if (!known) continue; // not the game's: dropped on the next save
                    if (value is JsonValue sv && sv.GetValueKind() == JsonValueKind.String && WholeString(sv) == null)
                    {
                        dropped.Add($"\"{key}\" holds a lone surrogate escape, which is no text");
                        continue;
                    }
                    object? parsed = value is JsonValue v ? v.GetValueKind() switch
                    {
                        JsonValueKind.String => WholeString(v),
                        JsonValueKind.Number when v.TryGetValue<int>(out var i) => i,
                        JsonValueKind.Number when v.TryGetValue<double>(out var d) && d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue => (int)d,
                        _ => null,
                    } : null;
                    if (kinds != null && kinds.TryGetValue(key, out var kind) && parsed != null &&
                        (kind == StoreKind.String ? parsed is not string : parsed is not int))
                        parsed = null;
                    if (parsed == null)
                    {
                        var want = kinds != null && kinds.TryGetValue(key, out var k2)
                            ? (k2 == StoreKind.String ? "a string" : "an integer")
                            : "a string or an integer";
                        dropped.Add($"\"{key}\" should be {want}");
                        continue;
                    }
                    read[key] = parsed;
                }
            }
        }
        catch (JsonException e) { problem = "not valid JSON (" + e.Message.Split('.')[0] + ")"; }
        catch (DecoderFallbackException) { problem = "not UTF-8 text"; }
        catch (InvalidOperationException) { problem = "not valid JSON text (a key holds a lone surrogate escape)"; }

        if (problem == null) return read;
        SetAside(problem);
        return path == null ? null : new Dictionary<string, object>();
    }

    /// <summary>The string, or null when it holds a lone surrogate escape ("\ud800"), which no string can hold.</summary>
    private static string? WholeString(JsonValue value)
    {
        try
        {
            return value.GetValue<string>();
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>Leaves the file alone for the rest of the run: one log line, and the entries live in memory.</summary>
    private Dictionary<string, object>? ToMemory(string why)
    {
        log.Write($"{label}: {why}; {label.ToLowerInvariant()} {(label == "Settings" ? "are" : "is")} kept in memory for this run");
        path = null;
        return null;
    }

    private void SetAside(string problem)
    {
        var aside = path + ".bad-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss");
        try
        {
            for (int n = 1; File.Exists(aside); n++) aside = path + ".bad-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss") + "-" + n;
            File.Move(path!, aside);
            log.Write($"{label}: {path} is {problem}; kept it as {aside} and started with defaults");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write($"{label}: {path} is {problem} and could not be set aside ({e.Message}); {label.ToLowerInvariant()} {(label == "Settings" ? "are" : "is")} kept in memory for this run");
            path = null; // never overwrite what we could not read
        }
    }

    public string GetString(string key, string defaultValue = "") =>
        entries.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public int GetInt(string key, int defaultValue = 0) =>
        entries.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public bool HasKey(string key) => entries.ContainsKey(key);

    public void SetString(string key, string value)
    {
        entries[key] = value ?? "";
        changed.Add(key);
    }

    public void SetInt(string key, int value)
    {
        entries[key] = value;
        changed.Add(key);
    }

    public void DeleteAll()
    {
        entries.Clear();
        changed.Clear();
        cleared = true;
    }

    public IReadOnlyDictionary<string, object> Entries => entries;

    /// <summary>
    /// Saves atomically: re-reads the file, puts this run's changes over what is there now (another instance's
    /// choices stay), writes the result. A failure is logged and the entries stay in memory.
    /// </summary>
    public void Flush()
    {
        FlushCount++;
        if (path == null) return;
        try
        {
            if (File.Exists(path) && (File.GetAttributes(path) & FileAttributes.ReadOnly) != 0)
            {
                ToMemory($"{path} is read-only");
                return;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }

        var onDisk = ReadFile(out _, saving: true);
        if (onDisk == null) return;
        var merged = cleared ? new Dictionary<string, object>(StringComparer.Ordinal) : onDisk;
        foreach (var key in changed)
            if (entries.TryGetValue(key, out var v)) merged[key] = v;
        try
        {
            var obj = new JsonObject();
            foreach (var (k, v) in merged.OrderBy(e => e.Key, StringComparer.Ordinal))
                obj[k] = v is int i ? JsonValue.Create(i) : JsonValue.Create((string)v);
            SafeFile.WriteAtomic(path, Encoding.UTF8.GetBytes(obj.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n"));
        }
        catch (FileRefusedException e)
        {
            ToMemory($"could not save {path}: {e.Message}");
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write($"{label}: could not save {path}: {e.Message}");
            return; // the changes stay marked, for the next save
        }
        // What is in the file now is what this run reads from here on.
        entries.Clear();
        foreach (var (k, v) in merged) entries[k] = v;
        changed.Clear();
        cleared = false;
    }
}
