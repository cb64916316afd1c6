using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Valence.Host;

/// <summary>The type a stored key must have.</summary>
public enum StoreKind { String, Int }

/// <summary>
/// The persistent key-value store: string and integer entries with a default on read, delete-all, and a flush that
/// writes the whole store to one JSON file atomically (a temporary file in the same folder, flushed to disk, renamed
/// over the old one). A file that cannot be read or does not hold a JSON object of strings and integers (of the kinds
/// given for known keys) is set aside under another name and the game starts with defaults; a folder standing where
/// the file should be is left alone and this run's entries stay in memory.
/// </summary>
public sealed class KeyValueStore
{
    private readonly Dictionary<string, object> entries = new();
    private readonly DevLog log;
    private string? path;

    private KeyValueStore(string? path, DevLog log)
    {
        this.path = path;
        this.log = log;
    }

    /// <summary>The file this store writes, or null when it lives in memory only.</summary>
    public string? FilePath => path;

    public int FlushCount { get; private set; }

    public static KeyValueStore InMemory(DevLog log) => new(null, log);

    /// <summary>Opens the store at path; never throws for a bad or missing file.</summary>
    public static KeyValueStore Open(string path, DevLog log, IReadOnlyDictionary<string, StoreKind>? kinds = null)
    {
        var store = new KeyValueStore(path, log);
        store.Load(kinds);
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

    private void Load(IReadOnlyDictionary<string, StoreKind>? kinds)
    {
        if (path == null) return;
        if (Directory.Exists(path))
        {
            log.Write($"Settings: {path} is a folder; settings are kept in memory for this run");
            path = null;
            return;
        }
        if (!File.Exists(path)) return;
        string? problem = null;
        try
        {
            var text = File.ReadAllText(path, Encoding.UTF8);
            var node = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { AllowTrailingCommas = false, AllowDuplicateProperties = false });
            if (node is not JsonObject obj) problem = "not a JSON object";
            else
            {
                var read = new Dictionary<string, object>();
                foreach (var (key, value) in obj)
                {
                    if (value is not JsonValue v) { problem = $"\"{key}\" is not a string or an integer"; break; }
                    object? parsed = v.GetValueKind() switch
                    {
                        JsonValueKind.String => v.GetValue<string>(),
                        JsonValueKind.Number when v.TryGetValue<int>(out var i) => i,
                        JsonValueKind.Number when v.TryGetValue<double>(out var d) && d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue => (int)d,
                        _ => null,
                    };
                    if (parsed == null) { problem = $"\"{key}\" is not a string or an integer"; break; }
                    if (kinds != null && kinds.TryGetValue(key, out var kind) &&
                        (kind == StoreKind.String ? parsed is not string : parsed is not int))
                    {
                        problem = $"\"{key}\" should be {(kind == StoreKind.String ? "a string" : "an integer")}";
                        break;
                    }
                    read[key] = parsed;
                }
                if (problem == null)
                    foreach (var (k, v) in read) entries[k] = v;
            }
        }
        catch (JsonException e) { problem = "not valid JSON (" + e.Message.Split('.')[0] + ")"; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { problem = "unreadable (" + e.Message + ")"; }

        if (problem != null) SetAside(problem);
    }

    private void SetAside(string problem)
    {
        var aside = path + ".bad-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss");
        try
        {
            for (int n = 1; File.Exists(aside); n++) aside = path + ".bad-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss") + "-" + n;
            File.Move(path!, aside);
            log.Write($"Settings: {path} is {problem}; kept it as {aside} and started with defaults");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write($"Settings: {path} is {problem} and could not be set aside ({e.Message}); settings are kept in memory for this run");
            path = null; // never overwrite what we could not read
        }
    }

    public string GetString(string key, string defaultValue = "") =>
        entries.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public int GetInt(string key, int defaultValue = 0) =>
        entries.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public bool HasKey(string key) => entries.ContainsKey(key);

    public void SetString(string key, string value) => entries[key] = value ?? "";

    public void SetInt(string key, int value) => entries[key] = value;

    public void DeleteAll() => entries.Clear();

    public IReadOnlyDictionary<string, object> Entries => entries;

    /// <summary>Writes the whole store to its file atomically. A failure is logged and the entries stay in memory.</summary>
    public void Flush()
    {
        FlushCount++;
        if (path == null) return;
        string? tmp = null;
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
            Directory.CreateDirectory(dir);
            var obj = new JsonObject();
            foreach (var (k, v) in entries.OrderBy(e => e.Key, StringComparer.Ordinal))
                obj[k] = v is int i ? JsonValue.Create(i) : JsonValue.Create((string)v);
            var bytes = Encoding.UTF8.GetBytes(obj.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");
            tmp = Path.Combine(dir, "." + Path.GetFileName(path) + "." + Environment.ProcessId + ".tmp");
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write($"Settings: could not save {path}: {e.Message}");
            // A write that did not reach the file leaves no half-made copy beside it.
            try { if (tmp != null) File.Delete(tmp); }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
        }
    }
}
