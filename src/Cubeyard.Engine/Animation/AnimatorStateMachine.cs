namespace Cubeyard.Engine.Animation;

/// <summary>The states of one layer, the state it starts in, and the transitions that leave from any state.</summary>
public sealed class AnimatorStateMachine
{
    private readonly List<AnimatorState> stateList = new();
    private readonly List<AnimatorStateTransition> anyList = new();
    private AnimatorState? defaultStateValue;

    public IReadOnlyList<AnimatorState> states => stateList;
    public IReadOnlyList<AnimatorStateTransition> anyStateTransitions => anyList;

    /// <summary>The state a layer starts in: the first added unless set.</summary>
    public AnimatorState? defaultState
    {
        get => defaultStateValue ?? (stateList.Count > 0 ? stateList[0] : null);
        set => defaultStateValue = value;
    }

    public AnimatorState AddState(string name, AnimationClip? motion = null)
    {
        if (stateList.Exists(s => s.name == name)) throw new ArgumentException($"The layer already has a state named \"{name}\".", nameof(name));
        var s = new AnimatorState(name) { motion = motion };
        stateList.Add(s);
        return s;
    }

    /// <summary>A transition tested from whatever state plays, before that state's own transitions.</summary>
    public AnimatorStateTransition AddAnyStateTransition(AnimatorState destination)
    {
        var t = new AnimatorStateTransition(destination);
        anyList.Add(t);
        return t;
    }

    public AnimatorState? FindState(string name) => stateList.Find(s => s.name == name);
}
