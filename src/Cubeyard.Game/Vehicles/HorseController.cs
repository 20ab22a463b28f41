using System.Collections;
using Cubeyard.Engine.Animation;
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Input;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Networking;
using Cubeyard.Engine.Physics;
using Cubeyard.Engine.Timing;
using Cubeyard.Game.Core;
using Cubeyard.Game.Shared;

namespace Cubeyard.Game.Vehicles;

/// <summary>
/// A ridden animal's walk. On the client that owns the animal it moves the character controller: while
/// <see cref="control"/> is on, any deflection of the movement stick walks at full <see cref="speed"/>
/// along the body's forward direction, the body turning gradually towards the stick's direction as the
/// rider's camera sees it; in the air the vertical speed is <see cref="gravity"/> times the frame time.
/// The other clients turn the body towards the streamed heading. Every client sets the animator bool
/// "run" from the streamed or local running flag.
/// </summary>
public sealed class HorseController : NetworkBehaviour, INetworkObservable
{
    public const string RunParameter = "run";

    /// <summary>Degrees per second at which a dead animal rolls onto its side.</summary>
    public const float DeathRollSpeed = 160f;

    /// <summary>True while the local player rides this animal and steers it.</summary>
    public bool control;

    /// <summary>Units per second.</summary>
    public float speed = 5f;

    /// <summary>Turning rate factor.</summary>
    public float rotation_speed = 2f;

    /// <summary>Vertical speed term in the air: the vertical speed is this times the frame time.</summary>
    public float gravity = -500f;

    /// <summary>The animal's body: it is turned, it walks along its forward direction, and its heading is streamed and saved.</summary>
    public Transform? horse;

    private Quaternion target_rotation = Quaternion.identity;
    private bool running;
    private CharacterController? character;
    private Animator? animator;

    /// <summary>Whether the animal runs (the animator's "run").</summary>
    public bool isRunning => running;

    protected override void Awake()
    {
        character = GetComponent<CharacterController>();
        animator = GetComponent<Animator>();
        if (horse is not null) target_rotation = horse.rotation;
    }

    private bool IsOwner => networkView is not { } view || view.IsMine;

    protected override void Update()
    {
        if (IsOwner) Move();
        else if (horse is not null) horse.rotation = Quaternion.Slerp(horse.rotation, target_rotation, Time.deltaTime * 9f);
        Animate();
    }

    private void Move()
    {
        float dt = Time.deltaTime;
        Vector3 velocity = Vector3.zero;
        if (control && horse is not null)
        {
            Vector2 stick = new Vector2(VirtualInput.GetAxisRaw(InputNames.Horizontal), VirtualInput.GetAxisRaw(InputNames.Vertical)).normalized;
            bool moving = stick != Vector2.zero;
            if (moving)
            {
                Transform? view = GameManager.Current?.player_data.player_manager?.camera?.transform;
                Vector3 direction = view is not null ? view.TransformDirection(new Vector3(stick.x, 0f, stick.y)) : new Vector3(stick.x, 0f, stick.y);
                direction.y = 0f;
                if (direction.sqrMagnitude > 1e-8f)
                {
                    Quaternion yaw = Quaternion.Euler(0f, Quaternion.LookRotation(direction).eulerAngles.y, 0f);
                    horse.rotation = Quaternion.Slerp(horse.rotation, yaw, dt * rotation_speed);
                }
                velocity = horse.forward * speed;
            }
            running = moving;
        }
        if (character is null) return;
        if (!character.isGrounded) velocity.y = gravity * dt;
        character.Move(velocity * dt);
    }

    private void Animate() => animator?.SetBool(RunParameter, running);

    /// <summary>Rolls the body onto its side, one step per frame, until its roll is 90 degrees.</summary>
    public IEnumerator DeathAnimation()
    {
        while (horse is not null)
        {
            Quaternion side = Quaternion.Euler(0f, horse.eulerAngles.y, 90f);
            // Read back from the rotation the roll is 90 only to within rounding; lying within a hundredth of a degree is lying on its side.
            if (Quaternion.Angle(horse.rotation, side) < 0.01f) yield break;
            horse.rotation = Quaternion.RotateTowards(horse.rotation, side, DeathRollSpeed * Time.deltaTime);
            yield return null;
        }
    }

    /// <summary>Streams the body's heading and the running flag.</summary>
    public void OnSerializeView(NetworkStream stream, NetworkMessageInfo info)
    {
        if (stream.IsWriting)
        {
            stream.SendNext(horse?.rotation ?? Quaternion.identity);
            stream.SendNext(running);
            return;
        }
        target_rotation = stream.ReceiveNext(target_rotation);
        running = stream.ReceiveNext(running);
    }
}
