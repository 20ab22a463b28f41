using Cubeyard.Engine.Core;
using Cubeyard.Engine.Input;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Networking;
using Cubeyard.Engine.Physics;
using Cubeyard.Engine.Timing;
using Cubeyard.Game.Shared;

namespace Cubeyard.Game.Player;

/// <summary>
/// A simpler first-person controller on a <see cref="CharacterController"/>: each frame it smooths the
/// movement axes, walks at <see cref="playerSpeed"/> on the ground, keeps its speed in the air, falls by
/// <see cref="gravity"/> and jumps from the ground on the jump key. No fly mode, no sitting. Runs only
/// on the client that owns the object.
/// </summary>
public sealed class MyCharacterController : NetworkBehaviour
{
    public Transform? camera;
    public float playerSpeed = 5f;
    public float camSpeed = 2f;
    public float smooth_time = 0.1f;
    public float fly_speed = 10f;
    public float GroundHeight = 1.1f;
    public float GroundControl = 1f;
    public float AirControl = 0.2f;
    public float JumpVelocity = 5f;
    public float gravity = 20f;
    public float movementSmoothing = 0.15f;
    public MouseLook mouseLook = new();
    public bool jump;
    public bool grounded;
    public bool move;

    private CharacterController? controller;
    private Vector2 smoothed_input;
    private Vector3 velocity;

    protected override void Start()
    {
        if (networkView is { IsMine: false })
        {
            enabled = false;
            return;
        }
        controller = GetComponent<CharacterController>();
        if (camera != null)
        {
            camera.gameObject.SetActive(true);
            mouseLook.CaptureRotations(transform, camera);
        }
    }

    protected override void Update()
    {
        move = VirtualInput.GetAxisRaw(InputNames.Horizontal) != 0f || VirtualInput.GetAxisRaw(InputNames.Vertical) != 0f;
        if (camera != null) mouseLook.ApplyLook(transform, camera);
        // The jump key of the desktop (Space) feeds "Jump".
        if (VirtualInput.GetButtonDown(InputNames.Jump)) jump = true;
        if (controller is null) return;

        float t = Time.deltaTime * movementSmoothing;
        smoothed_input = new Vector2(
            Mathf.Lerp(smoothed_input.x, VirtualInput.GetAxisRaw(InputNames.Horizontal), t),
            Mathf.Lerp(smoothed_input.y, VirtualInput.GetAxisRaw(InputNames.Vertical), t));

        // The controller counts ground within two skins as under it; a body on its way up has left it.
        grounded = controller.isGrounded && velocity.y <= 0f;
        if (grounded)
        {
            Vector2 i = smoothed_input.normalized;
            velocity = transform.TransformDirection(new Vector3(i.x, 0f, i.y)) * playerSpeed;
            if (jump)
            {
                velocity.y = JumpVelocity;
                jump = false;
            }
        }
        velocity.y -= gravity * Time.deltaTime;
        controller.Move(velocity * Time.deltaTime);
    }
}
