namespace Cubeyard.Engine.Storage;

/// <summary>A text setting; any text is usable.</summary>
public sealed class StringSetting : Setting
{
    public StringSetting(string key, string defaultValue) : base(key) => this.defaultValue = defaultValue;

    public string defaultValue { get; }

    /// <summary>The stored text, or the default when no text is stored.</summary>
    public string value => Read(Store);

    public string Read(SettingsStore store) => store.TryGetString(key, out string v) ? v : defaultValue;

    public void Set(string value) => Store.SetString(key, value);

    protected override bool IsUsable(SettingsStore store) => store.TryGetString(key, out _);

    protected override string Expected => "a text";

    protected override string DefaultText => $"\"{defaultValue}\"";
}
