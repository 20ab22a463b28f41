using Cubeyard.Engine.Animation;
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Networking;
using Cubeyard.Engine.Timing;
using Cubeyard.Game.Shared;

namespace Cubeyard.Game.Player;

/// <summary>
/// Streams the owner's moving flag, jumps, view pitch, death and sitting, and plays them on the
/// other clients' copies of the body. A jump shows in exactly one stream update even when it lasted
/// less than one interval; a dead body stays dead until the object is replaced.
/// </summary>
public sealed class AnimationSync : NetworkBehaviour, INetworkObservable
{
    public const string SpeedParameter = "Speed_f";
    public const string JumpParameter = "Jump_b";
    public const string BodyVerticalParameter = "Body_Vertical_f";
    public const string SitParameter = "Sit";

    /// <summary>The first-person camera, whose pitch is sent.</summary>
    public Transform? camera;
    public bool move_network;
    private bool jump_network;
    private float body_vertical_target;
    private float body_vertical;
    private bool jump_pending;
    private bool death_network;
    private bool sit_network;

    private PlayerControllerRigidbody? controller;
    private Animator? animator;
    private PlayerManager? player_manager;

    protected override void Awake()
    {
        controller = GetComponent<PlayerControllerRigidbody>();
        animator = GetComponent<Animator>();
        player_manager = GetComponent<PlayerManager>();
    }

    /// <summary>The owner has started a jump; the next stream update carries it.</summary>
    public void Jump() => jump_pending = true;

    /// <summary>The streamed pitch of a camera angle about X (0 to 360): 1 straight up, -1 straight down, 0 level.</summary>
    public static float PitchValue(float cameraAngleX)
    {
        float x = cameraAngleX;
        if (x >= 270f) x -= 360f;
        return x * 100f / -90f / 100f;
    }

    public void OnSerializeView(NetworkStream stream, NetworkMessageInfo info)
    {
        if (stream.IsWriting)
        {
            stream.SendNext(controller is not null && controller.move);
            stream.SendNext(jump_pending);
            stream.SendNext(PitchValue(camera != null ? camera.eulerAngles.x : 0f));
            stream.SendNext(player_manager is not null && player_manager.death);
            stream.SendNext(player_manager is { player_state: PlayerState.Sit });
            jump_pending = false;
            return;
        }
        move_network = stream.ReceiveNext(move_network);
        jump_network = stream.ReceiveNext(jump_network);
        body_vertical_target = stream.ReceiveNext(body_vertical_target);
        death_network = stream.ReceiveNext(death_network);
        sit_network = stream.ReceiveNext(sit_network);
    }

    protected override void Update()
    {
        if (networkView is not { IsMine: false }) return;
        body_vertical = Mathf.Lerp(body_vertical, body_vertical_target, Time.deltaTime * 9f);
        ApplyAnimator();
    }

    private void ApplyAnimator()
    {
        if (animator is null) return;
        animator.SetFloat(SpeedParameter, move_network ? 0.5f : 0f);
        animator.SetBool(JumpParameter, jump_network);
        animator.SetFloat(BodyVerticalParameter, body_vertical);
        animator.SetBool(SitParameter, sit_network);
        if (death_network) animator.SetBool(PlayerManager.DeathParameter, true);
    }
}
