using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Cubeyard.Engine.Logging;

namespace Cubeyard.Engine.Storage;

/// <summary>
/// The key-value settings store: typed values (int, float, string) under text keys. With a file
/// path it persists as one JSON object, written atomically at the end of a frame in which
/// something changed (and on <see cref="Save"/>); without one it lives in memory only.
/// A key read with another type than it was written with reads as absent.
/// </summary>
public sealed class SettingsStore
{
    private enum Kind { Int, Float, String }

    private readonly Dictionary<string, (Kind kind, object value)> values = new(StringComparer.Ordinal);
    private readonly string? path;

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

    public int GetInt(string key, int defaultValue = 0)
        => values.TryGetValue(key, out var v) && v.kind == Kind.Int ? (int)v.value : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f)
        => values.TryGetValue(key, out var v) && v.kind == Kind.Float ? (float)v.value : defaultValue;

    public string GetString(string key, string defaultValue = "")
        => values.TryGetValue(key, out var v) && v.kind == Kind.String ? (string)v.value : defaultValue;

    public void SetInt(string key, int value) => Set(key, Kind.Int, value);
    public void SetFloat(string key, float value) => Set(key, Kind.Float, value);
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

    private void Set(string key, Kind kind, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.TryGetValue(key, out var old) && old.kind == kind && old.value.Equals(value)) return;
        values[key] = (kind, value);
        isDirty = true;
    }

    /// <summary>Writes the store to its file now if it changed; a store in memory only clears its dirty mark.</summary>
    public void Save()
    {
        if (!isDirty) return;
        isDirty = false;
        if (path is null) return;
        var root = new JsonObject();
        foreach (var (key, (kind, value)) in values)
        {
            root[key] = kind switch
            {
                Kind.Int => new JsonObject { ["int"] = (int)value },
                Kind.Float => new JsonObject { ["float"] = (float)value },
                _ => new JsonObject { ["string"] = (string)value },
            };
        }
        try
        {
            AtomicFile.Write(path, s =>
            {
                using var w = new Utf8JsonWriter(s, new JsonWriterOptions { Indented = true });
                root.WriteTo(w);
            });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            isDirty = true;
            Debug.LogWarning($"Settings could not be saved to {path}: {e.Message}");
        }
    }

    private void Load()
    {
        if (!File.Exists(path)) return;
        try
        {
            JsonNode? root = JsonNode.Parse(File.ReadAllText(path!));
            if (root is not JsonObject obj) return;
            foreach (var (key, node) in obj)
            {
                if (node is not JsonObject entry) continue;
                if (entry["int"] is JsonValue i && i.TryGetValue(out int iv)) values[key] = (Kind.Int, iv);
                else if (entry["float"] is JsonValue f && TryFloat(f, out float fv)) values[key] = (Kind.Float, fv);
                else if (entry["string"] is JsonValue s && s.TryGetValue(out string? sv)) values[key] = (Kind.String, sv);
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            // A damaged file is kept aside so the player's next change does not destroy what could be recovered.
            Debug.LogWarning($"Settings file {path} could not be read ({e.Message}); starting with defaults.");
            try { File.Copy(path!, path + ".broken", overwrite: true); } catch (IOException) { }
        }
    }

    private static bool TryFloat(JsonValue v, out float f)
    {
        if (v.TryGetValue(out double d)) { f = (float)d; return true; }
        if (v.TryGetValue(out string? s) && float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out f)) return true;
        f = 0f;
        return false;
    }
}
