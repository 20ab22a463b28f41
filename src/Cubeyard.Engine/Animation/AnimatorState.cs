namespace Cubeyard.Engine.Animation;

/// <summary>A named state of a layer: the clip it plays, how fast, and the ways out of it.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorStateTransition> transitionList = new();

    public string name { get; }
    public int nameHash { get; }
    public AnimationClip? motion { get; set; }
    /// <summary>Playback speed; negative plays backwards.</summary>
    public float speed { get; set; } = 1f;
    /// <summary>A float parameter that multiplies the speed, when <see cref="speedParameterActive"/> is set.</summary>
    public string? speedParameter { get; set; }
    public bool speedParameterActive { get; set; }
    public string tag { get; set; } = "";
    public IReadOnlyList<AnimatorStateTransition> transitions => transitionList;

    /// <summary>Seconds one pass of the clip takes at speed 1 (1 for a state without a clip or with a still one).</summary>
    internal float clipLength => motion is { length: > 0f } m ? m.length : 1f;

    internal AnimatorState(string name)
    {
        this.name = name;
        nameHash = Animator.StringToHash(name);
    }

    public AnimatorStateTransition AddTransition(AnimatorState destination)
    {
        var t = new AnimatorStateTransition(destination);
        transitionList.Add(t);
        return t;
    }

    /// <summary>Multiplies the speed by a float parameter and returns the state.</summary>
    public AnimatorState WithSpeedParameter(string parameter)
    {
        speedParameter = parameter;
        speedParameterActive = true;
        return this;
    }

    public override string ToString() => name;
}
