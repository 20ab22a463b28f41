namespace Cubeyard.Engine.Animation;

public enum AnimatorControllerParameterType { Float, Int, Bool, Trigger }

/// <summary>A named value of a controller that the game sets and transitions test; each animator has its own copy.</summary>
public sealed class AnimatorControllerParameter
{
    public string name { get; }
    public AnimatorControllerParameterType type { get; }
    public int nameHash { get; }
    public float defaultFloat { get; set; }
    public int defaultInt { get; set; }
    public bool defaultBool { get; set; }

    internal AnimatorControllerParameter(string name, AnimatorControllerParameterType type)
    {
        this.name = name;
        this.type = type;
        nameHash = Animator.StringToHash(name);
    }

    internal float defaultValue => type switch
    {
        AnimatorControllerParameterType.Float => defaultFloat,
        AnimatorControllerParameterType.Int => defaultInt,
        AnimatorControllerParameterType.Bool => defaultBool ? 1f : 0f,
        _ => 0f,
    };
}
