using System.Globalization;

namespace Cubeyard.Engine.Storage;

/// <summary>A number setting from <see cref="min"/> to <see cref="max"/>, both included; never NaN or infinite.</summary>
public sealed class FloatSetting : Setting
{
    public FloatSetting(string key, float defaultValue, float min, float max) : base(key)
    {
        if (!(defaultValue >= min && defaultValue <= max)) throw new ArgumentOutOfRangeException(nameof(defaultValue));
        this.defaultValue = defaultValue;
        this.min = min;
        this.max = max;
    }

    public float defaultValue { get; }
    public float min { get; }
    public float max { get; }

    /// <summary>The stored value, or the default when none usable is stored.</summary>
    public float value => Read(Store);

    public float Read(SettingsStore store) => store.TryGetFloat(key, out float v) && InRange(v) ? v : defaultValue;

    /// <summary>Stores the value; one out of range (NaN included) is refused with a warning.</summary>
    public void Set(float value)
    {
        if (InRange(value)) Store.SetFloat(key, value);
        else Refuse(value.ToString(CultureInfo.InvariantCulture));
    }

    public bool InRange(float value) => value >= min && value <= max;

    protected override bool IsUsable(SettingsStore store) => store.TryGetFloat(key, out float v) && InRange(v);

    protected override string Expected => string.Create(CultureInfo.InvariantCulture, $"a number from {min} to {max}");

    protected override string DefaultText => defaultValue.ToString(CultureInfo.InvariantCulture);
}
