namespace Cubeyard.Engine.Storage;

/// <summary>An on/off setting, stored as the whole number 1 (on) or 0 (off).</summary>
public sealed class SwitchSetting : Setting
{
    public SwitchSetting(string key, bool defaultValue) : base(key) => this.defaultValue = defaultValue;

    public bool defaultValue { get; }

    /// <summary>The stored choice, or the default when none usable is stored.</summary>
    public bool value => Read(Store);

    public bool Read(SettingsStore store) => store.TryGetInt(key, out int v) && v is 0 or 1 ? v == 1 : defaultValue;

    public void Set(bool on) => Store.SetInt(key, on ? 1 : 0);

    protected override bool IsUsable(SettingsStore store) => store.TryGetInt(key, out int v) && v is 0 or 1;

    protected override string Expected => "1 (on) or 0 (off)";

    protected override string DefaultText => defaultValue ? "1" : "0";
}
