using Cubeyard.Engine.Hosting;

namespace Cubeyard.Engine.UI;

/// <summary>
/// What the window lends one engine's UI: the real font's metrics and the system clipboard. Until a
/// window installs them, the UI measures text with <see cref="EstimatedFontMetrics"/> and keeps a
/// clipboard of its own.
/// </summary>
public sealed class UiPlatform
{
    private static readonly EngineLocal<UiPlatform> perEngine = new(() => new UiPlatform());
    private IFontMetrics fontMetricsValue = EstimatedFontMetrics.instance;
    private IClipboard clipboardValue = new MemoryClipboard();

    /// <summary>Changes each time the font metrics are replaced, so cached text layouts know to redo themselves.</summary>
    internal int metricsVersion { get; private set; }

    public IFontMetrics fontMetrics
    {
        get => fontMetricsValue;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(value, fontMetricsValue)) return;
            fontMetricsValue = value;
            metricsVersion++;
        }
    }

    public IClipboard clipboard
    {
        get => clipboardValue;
        set => clipboardValue = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The running engine's platform.</summary>
    public static UiPlatform current => perEngine.Value;

    public static UiPlatform Of(GameEngine engine)
    {
        using (engine.Enter()) return perEngine.Value;
    }
}
