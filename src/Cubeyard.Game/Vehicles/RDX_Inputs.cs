using Cubeyard.Engine.Core;
using Cubeyard.Engine.Input;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Game.Shared;

namespace Cubeyard.Game.Vehicles;

/// <summary>
/// The driver's input reader: each frame it turns the virtual axes "Vertical" and "Horizontal" and
/// the button "Handbrake" into the drivetrain's inputs. Enabled only on the driver's client.
/// </summary>
public sealed class RDX_Inputs : Behaviour
{
    private RDX_Drivetrain? drivetrain;

    /// <summary>The forward stick, 0 to 1, as last read.</summary>
    public float gas { get; private set; }

    /// <summary>The backward stick, 0 to 1, as last read.</summary>
    public float brake { get; private set; }

    /// <summary>-1 to 1, right positive, as last read.</summary>
    public float steering { get; private set; }

    public float handbrake { get; private set; }

    protected override void Start() => drivetrain = GetComponent<RDX_Drivetrain>();

    protected override void Update()
    {
        if (drivetrain is null)
        {
            enabled = false;
            return;
        }
        float vertical = VirtualInput.GetAxis(InputNames.Vertical);
        gas = Mathf.Clamp01(vertical);
        brake = Mathf.Abs(Mathf.Clamp(vertical, -1f, 0f));
        // The keys and the car panel may both feed the axis; their sum is held to full lock.
        steering = Mathf.Clamp(VirtualInput.GetAxis(InputNames.Horizontal), -1f, 1f);
        handbrake = VirtualInput.GetButton(InputNames.Handbrake) ? 1f : 0f;
        drivetrain.inputGas = gas;
        drivetrain.inputBrake = brake;
        drivetrain.inputSteering = steering;
        drivetrain.inputHandbrake = handbrake;
    }
}
