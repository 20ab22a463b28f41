using Cubeyard.Engine.Animation;
using Cubeyard.Engine.Core;

namespace Cubeyard.Game.Vehicles;

/// <summary>Turns the driver's steering animation: each frame a float parameter of the driver's animator follows twice the steering input.</summary>
public sealed class RDX_DriverAnimator : Behaviour
{
    private RDX_Inputs? inputs;

    public Animator? driverAnimator;

    /// <summary>The float parameter of <see cref="driverAnimator"/> that takes the steering.</summary>
    public string animatorParameter = "";

    protected override void Start() => inputs = GetComponent<RDX_Inputs>();

    protected override void Update()
    {
        if (inputs is null)
        {
            enabled = false;
            return;
        }
        driverAnimator?.SetFloat(animatorParameter, inputs.steering * 2f);
    }
}
