using System.Globalization;

namespace Cubeyard.Engine.Storage;

/// <summary>A whole-number setting from <see cref="min"/> to <see cref="max"/>, both included.</summary>
public sealed class IntSetting : Setting
{
    public IntSetting(string key, int defaultValue, int min, int max) : base(key)
    {
        if (defaultValue < min || defaultValue > max) throw new ArgumentOutOfRangeException(nameof(defaultValue));
        this.defaultValue = defaultValue;
        this.min = min;
        this.max = max;
    }

    public int defaultValue { get; }
    public int min { get; }
    public int max { get; }

    /// <summary>The stored value, or the default when none usable is stored.</summary>
    public int value => Read(Store);

    public int Read(SettingsStore store) => store.TryGetInt(key, out int v) && InRange(v) ? v : defaultValue;

    /// <summary>Stores the value; one out of range is refused with a warning.</summary>
    public void Set(int value)
    {
        if (InRange(value)) Store.SetInt(key, value);
        else Refuse(value.ToString(CultureInfo.InvariantCulture));
    }

    public bool InRange(int value) => value >= min && value <= max;

    protected override bool IsUsable(SettingsStore store) => store.TryGetInt(key, out int v) && InRange(v);

    protected override string Expected => string.Create(CultureInfo.InvariantCulture, $"a whole number from {min} to {max}");

    protected override string DefaultText => defaultValue.ToString(CultureInfo.InvariantCulture);
}
