using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Logging;

namespace Cubeyard.Engine.Storage;

/// <summary>
/// One setting, declared once with its key in the settings store, its default and the values it
/// may take, and read and written only through that declaration. Reading gives the default while
/// nothing usable is stored: no value, a value of another type, or one out of range.
/// </summary>
public abstract class Setting
{
    protected Setting(string key) => this.key = key;

    /// <summary>The key in the store, as players' files hold it.</summary>
    public string key { get; }

    /// <summary>True when the store holds a value this setting can use.</summary>
    public bool isSet => IsUsable(Store);

    public void Delete() => Store.DeleteKey(key);

    /// <summary>
    /// Removes a stored value this setting cannot use, with one warning, so the default holds and
    /// the file no longer carries it. A usable value, or none, is left as it is.
    /// </summary>
    public void DropUnusable(SettingsStore store)
    {
        if (!store.HasKey(key) || IsUsable(store)) return;
        Debug.LogWarning($"The setting \"{key}\" holds a value it cannot take ({Expected}); {DefaultText} is used.");
        store.DeleteKey(key);
    }

    protected abstract bool IsUsable(SettingsStore store);

    /// <summary>What a usable value is, for the warning.</summary>
    protected abstract string Expected { get; }

    protected abstract string DefaultText { get; }

    protected static SettingsStore Store => GameEngine.Current.Settings;

    protected void Refuse(string value) => Debug.LogWarning($"The setting \"{key}\" was not changed: {value} is not {Expected}.");
}
