using Cubeyard.Engine.Physics;
using Cubeyard.Game.Shared;

namespace Cubeyard.Game.Vehicles;

/// <summary>
/// A car as a vehicle: taking the driver's seat switches on the car's input reader and anti-roll bars,
/// shows the HUD's car panel and starts the engine sound; leaving switches them off, stops the sound and parks the car with the
/// handbrake. Only the client that owns the car simulates it; on the others its body follows the
/// streamed pose.
/// </summary>
public sealed class VH_Car : Vehicle
{
    public RDX_Drivetrain? car_controller;
    public RDX_Inputs? car_input;
    public RDX_Audio_Network? car_audio;
    public RDX_AntiRoll? car_antiroll;

    private Rigidbody? rigid;

    protected override void Awake()
    {
        base.Awake();
        rigid = GetComponent<Rigidbody>();
        FollowOwnership();
    }

    public override void EnableOrDisableController(bool enable)
    {
        base.EnableOrDisableController(enable);
        if (car_input is not null) car_input.enabled = enable;
        if (car_antiroll is not null) car_antiroll.enabled = enable;
        if (enable)
        {
            Hud.Panels?.SetGuiState(GuiState.Car);
            car_audio?.StartSound();
        }
        else
        {
            car_audio?.StopSound();
            car_controller?.OnExitCar();
        }
    }

    // Ownership moves when a driver takes the car over and when the master client changes; each step
    // the body is simulated only where the car is owned.
    protected override void FixedUpdate() => FollowOwnership();

    private void FollowOwnership()
    {
        if (rigid is null) return;
        bool remote = !networkView.IsMine;
        if (rigid.isKinematic != remote) rigid.isKinematic = remote;
    }
}
