namespace Cubeyard.Engine.Storage;

/// <summary>A number setting from <see cref="RangeSetting{T}.min"/> to <see cref="RangeSetting{T}.max"/>, both included; never NaN or infinite.</summary>
public sealed class FloatSetting : RangeSetting<float>
{
    public FloatSetting(string key, float defaultValue, float min, float max) : base(key, defaultValue, min, max) { }

    protected override string Kind => "a number";

    protected override bool TryGet(SettingsStore store, out float value) => store.TryGetFloat(key, out value);

    protected override void Put(SettingsStore store, float value) => store.SetFloat(key, value);
}
