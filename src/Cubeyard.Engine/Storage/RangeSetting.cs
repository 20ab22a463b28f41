using System.Globalization;
using System.Numerics;

namespace Cubeyard.Engine.Storage;

/// <summary>A number setting from <see cref="min"/> to <see cref="max"/>, both included; NaN is never in range.</summary>
public abstract class RangeSetting<T> : Setting where T : struct, INumber<T>
{
    protected RangeSetting(string key, T defaultValue, T min, T max) : base(key)
    {
        this.min = min;
        this.max = max;
        if (!InRange(defaultValue)) throw new ArgumentOutOfRangeException(nameof(defaultValue));
        this.defaultValue = defaultValue;
    }

    public T defaultValue { get; }
    public T min { get; }
    public T max { get; }

    /// <summary>The stored value, or the default when none usable is stored.</summary>
    public T value => Read(Store);

    public T Read(SettingsStore store) => TryGet(store, out T v) && InRange(v) ? v : defaultValue;

    /// <summary>Stores the value; one out of range is refused with a warning.</summary>
    public void Set(T value)
    {
        if (InRange(value)) Put(Store, value);
        else Refuse(Text(value));
    }

    public bool InRange(T value) => value >= min && value <= max;

    protected override bool IsUsable(SettingsStore store) => TryGet(store, out T v) && InRange(v);

    protected override string Expected => $"{Kind} from {Text(min)} to {Text(max)}";

    protected override string DefaultText => Text(defaultValue);

    /// <summary>What the values are, for the warnings: "a number", "a whole number".</summary>
    protected abstract string Kind { get; }

    protected abstract bool TryGet(SettingsStore store, out T value);

    protected abstract void Put(SettingsStore store, T value);

    private static string Text(T value) => value.ToString(null, CultureInfo.InvariantCulture);
}
