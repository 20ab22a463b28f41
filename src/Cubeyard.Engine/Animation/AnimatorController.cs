namespace Cubeyard.Engine.Animation;

/// <summary>
/// The recipe of an animator, defined in code by a template: parameters, and layers of named states
/// with clips and transitions. One controller serves any number of animators, each with its own
/// parameter values and states; finish defining it before the first animator plays it.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorControllerParameter> parameterList = new();
    private readonly List<AnimatorControllerLayer> layerList = new();

    public string name { get; }
    public IReadOnlyList<AnimatorControllerParameter> parameters => parameterList;
    public IReadOnlyList<AnimatorControllerLayer> layers => layerList;

    public AnimatorController(string name)
    {
        this.name = name;
        layerList.Add(new AnimatorControllerLayer("Base Layer"));
    }

    /// <summary>The first layer's state machine.</summary>
    public AnimatorStateMachine baseStateMachine => layerList[0].stateMachine;

    public AnimatorControllerParameter AddParameter(string parameterName, AnimatorControllerParameterType type)
    {
        if (parameterList.Exists(p => p.name == parameterName)) throw new ArgumentException($"The controller already has a parameter named \"{parameterName}\".", nameof(parameterName));
        var p = new AnimatorControllerParameter(parameterName, type);
        parameterList.Add(p);
        return p;
    }

    public AnimatorControllerLayer AddLayer(string layerName)
    {
        var l = new AnimatorControllerLayer(layerName);
        layerList.Add(l);
        return l;
    }

    /// <summary>Adds a state to the first layer.</summary>
    public AnimatorState AddState(string stateName, AnimationClip? motion = null) => baseStateMachine.AddState(stateName, motion);

    public override string ToString() => name;
}
