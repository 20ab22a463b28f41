using Cubeyard.Engine.Core;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Timing;

namespace Cubeyard.Game.Player;

/// <summary>
/// Bobs its object (the camera's holder, resting at its parent's origin) in a figure of eight while
/// the player walks on the ground, gently while standing, and eases it back when the phase crosses
/// its rest point. Runs each physics step.
/// </summary>
public sealed class WalkSway : Behaviour
{
    public PlayerControllerRigidbody? player_controller;
    public float walkBobbingSpeed = 0.21f;
    public float runBobbingSpeed = 0.35f;
    public float idleBobbingSpeed = 0.1f;
    public float bobbingAmount = 0.1f;
    public float smooth = 1f;
    private Vector3 rest_position;
    private float bob_phase;
    private float bob_speed;
    private float bob_amount;
    private bool grounded = true;
    private bool walking;
    public bool running;
    private bool idle;

    protected override void Awake() => rest_position = transform.localPosition;

    protected override void FixedUpdate()
    {
        if (player_controller is null) return;
        float s2 = MathF.Sin(2f * bob_phase), s1 = MathF.Sin(bob_phase);
        bob_phase += bob_speed;
        if (bob_phase > 2f * MathF.PI) bob_phase -= 2f * MathF.PI;

        grounded = player_controller.grounded;
        Vector3 target;
        if (s2 == 0f) target = rest_position;
        else
        {
            target = Vector3.zero;
            if (grounded)
            {
                target.x = rest_position.x + s1 * bob_amount;
                target.y = rest_position.y + s2 * bob_amount;
            }
        }

        walking = player_controller.move;
        idle = !walking;
        if (walking)
        {
            bob_speed = walkBobbingSpeed;
            bob_amount = bobbingAmount;
        }
        if (running)
        {
            bob_speed = runBobbingSpeed;
            bob_amount = bobbingAmount;
        }
        if (idle)
        {
            bob_speed = idleBobbingSpeed;
            bob_amount = 0.3f * bobbingAmount;
        }
        transform.localPosition = Vector3.Lerp(transform.localPosition, target, Time.fixedDeltaTime * smooth);
    }
}
