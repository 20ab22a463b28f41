namespace Cubeyard.Engine.Storage;

/// <summary>A whole-number setting from <see cref="RangeSetting{T}.min"/> to <see cref="RangeSetting{T}.max"/>, both included.</summary>
public sealed class IntSetting : RangeSetting<int>
{
    public IntSetting(string key, int defaultValue, int min, int max) : base(key, defaultValue, min, max) { }

    protected override string Kind => "a whole number";

    protected override bool TryGet(SettingsStore store, out int value) => store.TryGetInt(key, out value);

    protected override void Put(SettingsStore store, int value) => store.SetInt(key, value);
}
