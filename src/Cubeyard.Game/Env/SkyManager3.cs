using System.Collections;
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Networking;
using Cubeyard.Engine.Rendering;
using Cubeyard.Engine.Timing;

namespace Cubeyard.Game.Env;

/// <summary>
/// The day-night cycle of a scene: a cycle of <see cref="CycleDuration"/> seconds on the room clock,
/// day until <see cref="night_time"/>, night until the end, with an evening of the dusk look before
/// the night when <see cref="dusk_param"/> is set. The master client starts each cycle and
/// shares its start under <see cref="StartTimeKey"/>, so every client of a room shows day and night at
/// the same moments; outside a shared room the cycle runs on the local clock. When a phase begins
/// the sky and the light fade step by step to its look; a client that joins mid-cycle shows the
/// right look at once.
/// </summary>
public sealed class SkyManager3 : Behaviour
{
    /// <summary>
    /// The room property with the room clock's time in seconds (a float) at which the current cycle
    /// began. The team round keeps its own start time under "StartTime", so the two never disturb each other.
    /// </summary>
    public const string StartTimeKey = "SkyStartTime";

    /// <summary>A client that joins this close after nightfall shows day for a step and then fades, instead of snapping to night.</summary>
    private const float SnapMargin = 5f;

    /// <summary>Until this long after the scene loaded an ended cycle keeps its last <see cref="CurrentTime"/>.</summary>
    private const float ResetDelay = 7f;

    /// <summary>Receives "_TopColor", "_MiddleColor", "_BottomColor" and "_StarsExtinction".</summary>
    public Material? SkyboxMaterial;

    /// <summary>The scene's directional light; its colour fades with the sky.</summary>
    public Light? direction_light;

    /// <summary>Seconds of one whole cycle, day and night.</summary>
    public float CycleDuration = 10f;

    /// <summary>Seconds into the current cycle, as of the last physics step.</summary>
    public float CurrentTime;

    private float cycle_start;

    /// <summary>Seconds into the cycle after which it is night.</summary>
    public float night_time = 60f;

    /// <summary>Steps over which a fade's blend factor grows to 1; must be above 0.</summary>
    public float change_cycle_speed = 10f;

    /// <summary>Seconds between fade steps (each step also waits one frame).</summary>
    public float step_speed = 0.5f;

    public SkyParam day_param = new();
    public SkyParam night_param = new();

    /// <summary>When set, the sky shows this look (a warm dusk) from <see cref="dusk_time"/> until nightfall.</summary>
    public SkyParam? dusk_param;

    /// <summary>Seconds into the cycle after which the evening begins, when there is a dusk look.</summary>
    public float dusk_time = 50f;

    /// <summary>The star value at full night.</summary>
    public float max_starsExtinction = 2f;

    private bool first_step = true;

    /// <summary>Which fade was started last.</summary>
    public bool day, night, dusk;

    private Color topColor = Color.gray, middleColor = Color.gray, bottomColor = Color.gray;
    private float starsExtinction = 2f;

    /// <summary>The room clock in seconds; tests drive the cycle through it.</summary>
    internal Func<double> clock = static () => Network.Time;

    public Color TopColor
    {
        get => topColor;
        set { topColor = value; SkyboxMaterial?.SetColor("_TopColor", value); }
    }

    public Color MiddleColor
    {
        get => middleColor;
        set { middleColor = value; SkyboxMaterial?.SetColor("_MiddleColor", value); }
    }

    public Color BottomColor
    {
        get => bottomColor;
        set { bottomColor = value; SkyboxMaterial?.SetColor("_BottomColor", value); }
    }

    /// <summary>How much of the stars shows: 0 none, <see cref="max_starsExtinction"/> full night.</summary>
    public float StarsExtinction
    {
        get => starsExtinction;
        set { starsExtinction = value; SkyboxMaterial?.SetFloat("_StarsExtinction", value); }
    }

    /// <summary>In a room with other clients, where the master client sets the cycle; offline and outside rooms the cycle is local.</summary>
    private static bool InSharedRoom => Network.InRoom && !Network.OfflineMode;

    protected override void Awake()
    {
        TopColor = day_param._topColor;
        MiddleColor = day_param._middleColor;
        BottomColor = day_param._bottomColor;
        StarsExtinction = 0f;
    }

    protected override void FixedUpdate()
    {
        float remaining = CycleDuration - ((float)clock() - cycle_start);
        if (remaining <= 0f)
        {
            if (Time.timeSinceLevelLoad > ResetDelay) CurrentTime = 0f;
            ResyncCycle();
            return;
        }
        CurrentTime = CycleDuration - remaining;

        if (first_step && InSharedRoom)
        {
            first_step = false;
            SnapToPhase();
            return;
        }

        if (CurrentTime > night_time)
        {
            if (night) return;
            (day, dusk, night) = (false, false, true);
            StartCoroutine(Fade(night_param, 0f, max_starsExtinction));
        }
        else if (IsEvening)
        {
            if (dusk) return;
            (day, dusk, night) = (false, true, false);
            StartCoroutine(Fade(dusk_param!, 0f, 0f));
        }
        else if (!day)
        {
            (day, dusk, night) = (true, false, false);
            StartCoroutine(Fade(day_param, max_starsExtinction, 0f));
        }
    }

    private bool IsEvening => dusk_param is not null && CurrentTime > dusk_time;

    /// <summary>
    /// Shows the phase a joining client arrives in without a fade. Just after nightfall (or the
    /// evening's start) it changes nothing and leaves the fade to the next step.
    /// </summary>
    private void SnapToPhase()
    {
        float d = CurrentTime - night_time;
        if (d >= SnapMargin) Show(night_param, max_starsExtinction);
        else if (d > 0f) return;
        else if (dusk_param is null || CurrentTime <= dusk_time) Show(day_param, 0f);
        else if (CurrentTime - dusk_time >= SnapMargin) Show(dusk_param, 0f);
    }

    private void Show(SkyParam look, float stars)
    {
        TopColor = look._topColor;
        BottomColor = look._bottomColor;
        MiddleColor = look._middleColor;
        if (direction_light) direction_light!.color = look.light_color;
        StarsExtinction = stars;
    }

    private void ResyncCycle()
    {
        float now = (float)clock();
        if (!InSharedRoom)
        {
            cycle_start = now;
            return;
        }
        Room room = Network.CurrentRoom!;
        if (Network.IsMasterClient)
        {
            cycle_start = now;
            room.SetCustomProperties(new PropertyTable { [StartTimeKey] = now });
        }
        else if (room.CustomProperties.TryGetValue(StartTimeKey, out object? value) && value is float start)
        {
            cycle_start = start;
        }
    }

    /// <summary>
    /// Fades to a look: each step moves every colour by the share <c>blend</c> of its remaining way to
    /// the look, and blend grows by 1 / <see cref="change_cycle_speed"/> a step, so the colours land on
    /// the look once blend reaches 1. The stars go from <paramref name="starsFrom"/> to
    /// <paramref name="starsTo"/> in even steps. With many steps the colours meet the look early and
    /// the stars stop short, so scenes keep to a dozen steps or fewer.
    /// </summary>
    private IEnumerator Fade(SkyParam look, float starsFrom, float starsTo)
    {
        var pause = new WaitForSeconds(step_speed);
        // Counting steps instead of adding up fractions lands blend and the stars exactly on their ends.
        for (int step = 1; TopColor != look._topColor; step++)
        {
            float blend = step / change_cycle_speed;
            float stars = starsFrom + (starsTo - starsFrom) * blend;
            yield return pause;
            TopColor = LerpUnclamped(TopColor, look._topColor, blend);
            BottomColor = LerpUnclamped(BottomColor, look._bottomColor, blend);
            MiddleColor = LerpUnclamped(MiddleColor, look._middleColor, blend);
            if (direction_light) direction_light!.color = Color.Lerp(direction_light.color, look.light_color, blend);
            StarsExtinction = Mathf.Clamp(stars, 0f, max_starsExtinction);
            yield return null;
        }
        yield return null;
    }

    private static Color LerpUnclamped(Color a, Color b, float t)
        => new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);
}
