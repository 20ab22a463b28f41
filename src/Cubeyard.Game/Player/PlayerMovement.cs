using Cubeyard.Engine.Core;
using Cubeyard.Engine.Input;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Networking;
using Cubeyard.Engine.Physics;
using Cubeyard.Engine.Timing;
using Cubeyard.Game.Env;

namespace Cubeyard.Game.Player;

/// <summary>
/// Walking, jumping and looking for the local player: "Horizontal" and "Vertical" move, "Mouse X" turns
/// the body, "Mouse Y" tilts the camera (degrees per unit: the look sensitivity), "Jump" jumps. Runs on the owner only.
/// </summary>
public sealed class PlayerMovement : Behaviour
{
    public float walk_speed = 5f;
    public float jump_speed = 6.5f;
    public float gravity = 20f;
    public Transform? camera;

    private CharacterController? controller;
    private float yaw, pitch, fall;

    protected override void Start()
    {
        controller = GetComponent<CharacterController>();
        if (GetComponent<NetworkView>() is { IsMine: false })
        {
            enabled = false;
            return;
        }
        yaw = transform.eulerAngles.y;
    }

    /// <summary>Turns the body and tilts the camera so the camera looks at a point.</summary>
    public void Look(Vector3 point)
    {
        Vector3 from = camera?.position ?? transform.position;
        Vector3 d = point - from;
        yaw = Mathf.Atan2(d.x, d.z) * Mathf.Rad2Deg;
        pitch = -Mathf.Atan2(d.y, new Vector2(d.x, d.z).magnitude) * Mathf.Rad2Deg;
        ApplyLook();
    }

    protected override void Update()
    {
        float look_speed = GlobalOptions.sensitivity;
        yaw += VirtualInput.GetAxis("Mouse X") * look_speed;
        pitch = Mathf.Clamp(pitch - VirtualInput.GetAxis("Mouse Y") * look_speed, -89f, 89f);
        ApplyLook();
        if (controller is null) return;

        Vector3 input = new(VirtualInput.GetAxis("Horizontal"), 0f, VirtualInput.GetAxis("Vertical"));
        if (input.sqrMagnitude > 1f) input = input.normalized;
        Vector3 move = transform.TransformDirection(input) * walk_speed;
        if (controller.isGrounded)
        {
            fall = -1f;
            if (VirtualInput.GetButtonDown("Jump")) fall = jump_speed;
        }
        else
        {
            fall -= gravity * Time.deltaTime;
        }
        move.y = fall;
        controller.Move(move * Time.deltaTime);
    }

    private void ApplyLook()
    {
        transform.rotation = Quaternion.Euler(0f, yaw, 0f);
        if (camera != null) camera.localRotation = Quaternion.Euler(pitch, 0f, 0f);
    }
}
