using System.Globalization;
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Timing;
using Cubeyard.Engine.UI;

namespace Cubeyard.Game.Ui;

/// <summary>
/// A small HUD text with the frame time and frame rate, refreshed every <see cref="interval"/>
/// seconds from a smoothed frame time (which starts at 0, so the first texts over-state the rate).
/// </summary>
public sealed class FpsDisplay : Behaviour
{
    public Text? label;
    public float interval = 0.5f;
    public float elapsed;
    public float smoothed_delta;

    protected override void Awake() => label = GetComponent<Text>();

    protected override void Update()
    {
        float dt = Time.unscaledDeltaTime;
        smoothed_delta += (dt - smoothed_delta) * 0.1f;
        elapsed += dt;
        if (elapsed < interval) return;
        if (label is not null) label.text = Format(smoothed_delta);
        elapsed = 0f;
    }

    /// <summary>"16.7 ms (60 fps)" for a frame time of 1/60 second.</summary>
    public static string Format(float frameTime)
        => string.Format(CultureInfo.InvariantCulture, "{0:0.0} ms ({1:0.} fps)", frameTime * 1000f, 1f / frameTime);
}
