using Cubeyard.Engine.Core;
using Cubeyard.Engine.Input;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Networking;
using Cubeyard.Engine.Physics;
using Cubeyard.Engine.Timing;
using Cubeyard.Game.Combat;
using Cubeyard.Game.Shared;

namespace Cubeyard.Game.Player;

/// <summary>
/// The local player's first-person controller on a rigid body with frozen rotation. Each frame it
/// reads the look axes and the "Jump" button; each physics step it tests for ground with a short ray,
/// changes the body's velocity towards the walking speed by at most <see cref="GroundControl"/>
/// (<see cref="AirControl"/> in the air), jumps only from the ground, and applies its own gravity. In fly
/// mode the body follows the camera's direction with no gravity and passes through blocks; while the
/// player sits the body is held still. Two presses of "Jump" within <see cref="fly_double_tap"/>
/// seconds switch fly mode. Runs only on the client that owns the player object.
/// </summary>
public sealed class PlayerControllerRigidbody : NetworkBehaviour
{
    public Transform? camera;
    public float playerSpeed = 5f;
    public float camSpeed = 2f;
    public float smooth_time = 0.1f;
    public float fly_speed = 10f;
    private Vector3 gravity_vector = new(0f, -9.81f, 0f);
    /// <summary>Length of the ground ray from the body's centre, at scale 1.</summary>
    public float GroundHeight = 1.1f;
    public float GroundControl = 1f;
    public float AirControl = 0.2f;
    public float JumpVelocity = 5f;
    public MouseLook mouseLook = new();
    public bool jump;
    private bool flying;
    public bool grounded;
    public bool move;
    /// <summary>Seconds within which a second press of "Jump" switches fly mode instead of jumping.</summary>
    public float fly_double_tap = 0.3f;

    private CapsuleCollider? capsule;
    private Rigidbody? body;
    private AnimationSync? animation_sync;
    private WeaponManager? weapon_manager;
    private PlayerManager? player_manager;
    private float last_jump_press = float.NegativeInfinity;

    /// <summary>True while fly mode is on.</summary>
    public bool isFlying => flying;

    protected override void Start()
    {
        body = GetComponent<Rigidbody>();
        if (networkView is { IsMine: false })
        {
            if (body is not null) body.isKinematic = true;
            enabled = false;
            return;
        }
        gravity_vector = Physics.gravity;
        if (camera != null)
        {
            camera.gameObject.SetActive(true);
            mouseLook.CaptureRotations(transform, camera);
        }
        animation_sync = GetComponent<AnimationSync>();
        capsule = GetComponent<CapsuleCollider>();
        weapon_manager = GetComponent<WeaponManager>();
        player_manager = GetComponent<PlayerManager>();
        if (body is not null)
        {
            body.freezeRotation = true;
            body.useGravity = false;
        }
    }

    // Switched back on (after a car ride): the controller applies its own gravity again.
    protected override void OnEnable()
    {
        if (body != null) body.useGravity = false;
    }

    protected override void OnDisable()
    {
        if (body == null) return;
        body.useGravity = true;
        body.velocity = Vector3.zero;
    }

    /// <summary>Asks for a jump at the next physics step; it is taken only from the ground.</summary>
    public void Jump() => jump = true;

    /// <summary>Switches fly mode; a flying player's collider is a trigger, so it passes through blocks.</summary>
    public void Fly()
    {
        flying = !flying;
        if (capsule is not null) capsule.isTrigger = flying;
    }

    /// <summary>Makes the look targets the current rotations (after the body was turned from outside).</summary>
    public void ResetCamera()
    {
        if (camera != null) mouseLook.CaptureRotations(transform, camera);
    }

    /// <summary>Turns the body and tilts the camera so the camera looks at a point.</summary>
    public void Look(Vector3 point)
    {
        if (camera == null) return;
        Vector3 d = point - camera.position;
        float yaw = Mathf.Atan2(d.x, d.z) * Mathf.Rad2Deg;
        float pitch = -Mathf.Atan2(d.y, new Vector2(d.x, d.z).magnitude) * Mathf.Rad2Deg;
        transform.rotation = Quaternion.Euler(0f, yaw, 0f);
        camera.localRotation = Quaternion.Euler(pitch, 0f, 0f);
        ResetCamera();
    }

    protected override void Update()
    {
        CheckMove();
        RotateView();
        if (!VirtualInput.GetButtonDown(InputNames.Jump)) return;
        if (Time.time - last_jump_press <= fly_double_tap)
        {
            // The pair of presses meant the switch, not a jump.
            Fly();
            jump = false;
            last_jump_press = float.NegativeInfinity;
            return;
        }
        jump = true;
        last_jump_press = Time.time;
    }

    private void CheckMove() => move = VirtualInput.GetAxisRaw(InputNames.Horizontal) != 0f || VirtualInput.GetAxisRaw(InputNames.Vertical) != 0f;

    private void RotateView()
    {
        if (camera != null) mouseLook.ApplyLook(transform, camera);
    }

    protected override void FixedUpdate()
    {
        if (body is null) return;
        if (player_manager is { player_state: PlayerState.Sit })
        {
            body.isKinematic = true;
            return;
        }
        body.isKinematic = false;
        Move();
    }

    private void Move()
    {
        Rigidbody rb = body!;
        Vector3 centre = capsule is not null ? transform.TransformPoint(capsule.center) : transform.position;
        grounded = Physics.Raycast(centre, gravity_vector.normalized, GroundHeight * transform.lossyScale.y);

        Vector2 input = new Vector2(VirtualInput.GetAxisRaw(InputNames.Horizontal), VirtualInput.GetAxisRaw(InputNames.Vertical)).normalized;
        Vector3 direction = new(input.x, 0f, input.y);
        Vector3 target = transform.TransformDirection(direction) * playerSpeed;

        if (flying)
        {
            Vector3 d = camera != null ? camera.TransformDirection(direction).normalized : target.normalized;
            rb.velocity = Vector3.zero;
            rb.AddForce(d * fly_speed, ForceMode.VelocityChange);
            return;
        }

        Vector3 current = transform.InverseTransformDirection(rb.velocity);
        Vector3 change = Vector3.ClampMagnitude(transform.InverseTransformDirection(target) - current, grounded ? GroundControl : AirControl);
        float vertical = 0f;
        if (jump && grounded)
        {
            vertical = JumpVelocity - current.y;
            animation_sync?.Jump();
            weapon_manager?.Jump();
        }
        rb.AddForce(transform.TransformDirection(new Vector3(change.x, vertical, change.z)), ForceMode.VelocityChange);
        rb.AddForce(gravity_vector * rb.mass);
        jump = false;
    }
}
