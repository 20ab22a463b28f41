namespace Cubeyard.Engine.Animation;

/// <summary>
/// A way from one state (or from any state) to another: taken when all its conditions pass and, with
/// <see cref="hasExitTime"/>, once the source state has played to <see cref="exitTime"/> (a fraction
/// of its length; on a looping state below 1 it is tested on every loop). The two states are blended
/// over <see cref="duration"/>, in seconds or, without <see cref="hasFixedDuration"/>, in lengths of the source.
/// </summary>
public sealed class AnimatorStateTransition
{
    private readonly List<AnimatorCondition> conditionList = new();

    public AnimatorState destinationState { get; }
    public IReadOnlyList<AnimatorCondition> conditions => conditionList;
    public bool hasExitTime { get; set; }
    public float exitTime { get; set; } = 1f;
    public float duration { get; set; }
    public bool hasFixedDuration { get; set; } = true;
    /// <summary>Where in the destination state it starts, as a fraction of its length.</summary>
    public float offset { get; set; }
    /// <summary>For transitions from any state: whether it may restart the state already playing.</summary>
    public bool canTransitionToSelf { get; set; }

    internal AnimatorStateTransition(AnimatorState destination) { destinationState = destination; }

    public AnimatorStateTransition AddCondition(AnimatorConditionMode mode, float threshold, string parameter)
    {
        conditionList.Add(new AnimatorCondition(mode, parameter, threshold));
        return this;
    }

    /// <summary>Sets the exit time (turning it on) and returns the transition.</summary>
    public AnimatorStateTransition WithExitTime(float fraction)
    {
        hasExitTime = true;
        exitTime = fraction;
        return this;
    }

    /// <summary>Sets a blend duration in seconds and returns the transition.</summary>
    public AnimatorStateTransition WithDuration(float seconds)
    {
        duration = seconds;
        hasFixedDuration = true;
        return this;
    }
}
