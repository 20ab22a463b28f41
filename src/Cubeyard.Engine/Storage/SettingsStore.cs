using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Cubeyard.Engine.Logging;

namespace Cubeyard.Engine.Storage;

/// <summary>
/// The key-value settings store: typed values (int, float, string) under text keys. With a file
/// path it persists as one JSON object, written atomically at the end of a frame in which
/// something changed (and on <see cref="Save"/>); without one it lives in memory only.
/// A key read with another type than it was written with reads as absent. Floats are always
/// finite. A file the store cannot read whole (not JSON, not UTF-8, a duplicate key, a root that
/// is no object, an entry that is no typed value) is set aside under a dated name with one log
/// line, and the store keeps the entries it could read. Saving never throws.
/// </summary>
public sealed class SettingsStore
{
    private enum Kind { Int, Float, String }

    private readonly Dictionary<string, (Kind kind, object value)> values = new(StringComparer.Ordinal);
    private readonly string? path;
    /// <summary>Where the unreadable settings file was moved when this store loaded, until the player has been told.</summary>
    private string? setAsideNotice;

    public bool isDirty { get; private set; }

    /// <summary>Where the store persists, or null for a store in memory.</summary>
    public string? filePath => path;

    public SettingsStore(string? filePath = null)
    {
        path = filePath;
        if (path is not null) Load();
    }

    public static SettingsStore InMemory() => new(null);

    public bool HasKey(string key) => values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => TryGetInt(key, out int value) ? value : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => TryGetFloat(key, out float value) ? value : defaultValue;

    public string GetString(string key, string defaultValue = "") => TryGetString(key, out string value) ? value : defaultValue;

    public bool TryGetInt(string key, out int value) => TryGet(key, Kind.Int, out value);

    public bool TryGetFloat(string key, out float value) => TryGet(key, Kind.Float, out value);

    public bool TryGetString(string key, out string value)
    {
        bool found = TryGet(key, Kind.String, out string? text);
        value = text ?? "";
        return found;
    }

    public void SetInt(string key, int value) => Set(key, Kind.Int, value);

    /// <summary>Stores a finite value; NaN and the infinities are refused with a warning, as nothing could use them.</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            Debug.LogWarning($"The setting \"{key}\" was not changed: {value.ToString(CultureInfo.InvariantCulture)} is not a finite number.");
            return;
        }
        Set(key, Kind.Float, value);
    }

    public void SetString(string key, string value) => Set(key, Kind.String, value ?? "");

    public void DeleteKey(string key)
    {
        if (values.Remove(key)) isDirty = true;
    }

    public void DeleteAll()
    {
        if (values.Count == 0) return;
        values.Clear();
        isDirty = true;
    }

    /// <summary>Where an unreadable settings file was moved when the store loaded, the first time it is asked for; null after that and when nothing was set aside. The player is told once.</summary>
    public string? TakeSetAsideNotice()
    {
        string? notice = setAsideNotice;
        setAsideNotice = null;
        return notice;
    }

    private bool TryGet<T>(string key, Kind kind, out T value)
    {
        if (values.TryGetValue(key, out var v) && v.kind == kind)
        {
            value = (T)v.value;
            return true;
        }
        value = default!;
        return false;
    }

    private void Set(string key, Kind kind, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.TryGetValue(key, out var old) && old.kind == kind && old.value.Equals(value)) return;
        values[key] = (kind, value);
        isDirty = true;
    }

    /// <summary>Writes the store to its file now if it changed; a store in memory only clears its dirty mark. Never throws: a failed write logs a warning and is tried again at the next save.</summary>
    public void Save()
    {
        if (!isDirty) return;
        isDirty = false;
        if (path is null) return;
        try
        {
            AtomicFile.Write(path, s =>
            {
                using var w = new Utf8JsonWriter(s, new JsonWriterOptions { Indented = true });
                w.WriteStartObject();
                foreach (var (key, (kind, value)) in values)
                {
                    w.WriteStartObject(key);
                    switch (kind)
                    {
                        case Kind.Int: w.WriteNumber("int", (int)value); break;
                        case Kind.Float: w.WriteNumber("float", (float)value); break;
                        default: w.WriteString("string", (string)value); break;
                    }
                    w.WriteEndObject();
                }
                w.WriteEndObject();
            });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or InvalidOperationException)
        {
            isDirty = true;
            Debug.LogWarning($"Settings could not be saved to {path}: {e.Message}");
        }
    }

    private void Load()
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return;
            bytes = File.ReadAllBytes(path!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Settings file {path} could not be opened ({e.Message}); starting with defaults.");
            return;
        }
        if (ReadEntries(bytes) is string problem) SetAside(problem);
    }

    /// <summary>Reads every entry it can; returns what made the file unreadable as a whole, or null when every entry was read.</summary>
    private string? ReadEntries(byte[] bytes)
    {
        try
        {
            using JsonDocument document = JsonDocument.Parse(bytes);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                return $"its root is {document.RootElement.ValueKind}, not an object";
            var seen = new HashSet<string>(StringComparer.Ordinal);
            string? problem = null;
            foreach (JsonProperty entry in document.RootElement.EnumerateObject())
            {
                if (!seen.Add(entry.Name))
                {
                    // Which of two values the player meant cannot be told: neither is kept.
                    values.Remove(entry.Name);
                    problem ??= $"the key \"{entry.Name}\" appears twice";
                    continue;
                }
                if (ReadEntry(entry.Value) is { } value) values[entry.Name] = value;
                else problem ??= $"the entry \"{entry.Name}\" is no int, float or string value";
            }
            return problem;
        }
        catch (JsonException e)
        {
            return e.Message;
        }
        catch (InvalidOperationException e) when (e.InnerException is DecoderFallbackException)
        {
            return "it is not UTF-8 text";
        }
    }

    /// <summary>One entry, <c>{"int": 3}</c>, <c>{"float": 2.5}</c> or <c>{"string": "text"}</c>, or null when it is none of them.</summary>
    private static (Kind kind, object value)? ReadEntry(JsonElement entry)
    {
        if (entry.ValueKind != JsonValueKind.Object) return null;
        using var members = entry.EnumerateObject();
        if (!members.MoveNext()) return null;
        JsonProperty only = members.Current;
        if (members.MoveNext()) return null;
        JsonElement v = only.Value;
        switch (only.Name)
        {
            case "int" when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i):
                return (Kind.Int, i);
            case "float" when TryFloat(v, out float f):
                return (Kind.Float, f);
            case "string" when v.ValueKind == JsonValueKind.String:
                return (Kind.String, v.GetString()!);
            default:
                return null;
        }
    }

    /// <summary>A finite float, written as a number or (by older builds) as invariant text.</summary>
    private static bool TryFloat(JsonElement v, out float f)
    {
        f = 0f;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double d)) f = (float)d;
        else if (v.ValueKind != JsonValueKind.String || !float.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out f)) return false;
        return float.IsFinite(f);
    }

    /// <summary>
    /// Moves the unreadable file aside, named after the time it was last written, so the player's
    /// next change cannot destroy what could be recovered; the entries that could be read are
    /// written back at the next save.
    /// </summary>
    private void SetAside(string problem)
    {
        string stamp = File.GetLastWriteTimeUtc(path!).ToString("yyyy-MM-dd_HHmmss", CultureInfo.InvariantCulture);
        string aside = $"{path}.{stamp}.broken";
        for (int n = 2; File.Exists(aside); n++) aside = $"{path}.{stamp}-{n}.broken";
        try
        {
            File.Move(path!, aside);
            setAsideNotice = aside;
            Debug.LogWarning($"Settings file {path} could not be read ({problem}); it is kept as {Path.GetFileName(aside)} and the game goes on with the {values.Count} values it could read.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Settings file {path} could not be read ({problem}) nor set aside ({e.Message}); the game goes on with the {values.Count} values it could read.");
        }
        isDirty = values.Count > 0;
    }
}
