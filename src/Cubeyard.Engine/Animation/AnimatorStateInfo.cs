namespace Cubeyard.Engine.Animation;

/// <summary>What a layer of an animator plays: the state, how far into it, how long it lasts.</summary>
public readonly struct AnimatorStateInfo
{
    private readonly AnimatorState? state;
    private readonly string layerName;

    internal AnimatorStateInfo(AnimatorState? state, string layerName, float normalizedTime, float speed)
    {
        this.state = state;
        this.layerName = layerName;
        this.normalizedTime = normalizedTime;
        this.speed = speed;
    }

    /// <summary>Loops played plus the fraction of the current one; above 1 for a finished state that does not loop.</summary>
    public float normalizedTime { get; }

    /// <summary>The effective speed: the state's speed times its speed parameter.</summary>
    public float speed { get; }

    /// <summary>Seconds one pass takes at the current speed.</summary>
    public float length => state is null ? 0f : state.clipLength / Math.Max(1e-6f, Math.Abs(speed == 0f ? 1f : speed));

    public bool loop => state?.motion?.isLooping ?? false;

    public string name => state?.name ?? "";

    public int shortNameHash => state?.nameHash ?? 0;

    public int fullPathHash => state is null ? 0 : Animator.StringToHash(layerName + "." + state.name);

    public int tagHash => state is null ? 0 : Animator.StringToHash(state.tag);

    /// <summary>True for the state's own name or "Layer Name.State Name".</summary>
    public bool IsName(string stateName)
    {
        if (state is null || stateName is null) return false;
        if (stateName == state.name) return true;
        int n = layerName.Length;
        return stateName.Length == n + 1 + state.name.Length && stateName.StartsWith(layerName, StringComparison.Ordinal)
            && stateName[n] == '.' && string.CompareOrdinal(stateName, n + 1, state.name, 0, state.name.Length) == 0;
    }

    public bool IsTag(string tag) => state is not null && state.tag == tag;
}
