using Cubeyard.Engine.Animation;
using Cubeyard.Engine.Audio;
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Rendering;

namespace Cubeyard.Game.Combat;

/// <summary>
/// One first-person weapon model (the hands, a tool or a gun): its numbers, its sounds and its
/// animations, and the values its third-person counterpart shows on the body. The animator's states
/// carry the timing: a reload lasts while "Reload" plays, and attacks wait while "Jump" plays.
/// Whenever the model is shown it draws ("Draw") again.
/// </summary>
public sealed class Weapon : Behaviour
{
    public const string FireState = "Fire";
    public const string AttackState = "Attack 2";
    public const string ReloadState = "Reload";
    public const string JumpState = "Jump";
    public const string DrawState = "Draw";

    public WeaponType type_weapon;
    public int has_ammo;
    /// <summary>Cartridges a full magazine holds; a completed reload fills the magazine to it.</summary>
    public int clip_size;
    public int ammo_in_clip;
    /// <summary>Damage of one hit (the pickaxe always deals 800 instead).</summary>
    public float damage;
    /// <summary>Attacks per second.</summary>
    public float fireRate = 1f;
    /// <summary>Reach of the attack ray in metres.</summary>
    public float distance = 3f;
    public AudioClip? fire_sound;
    public AudioClip? reload_sound;
    /// <summary>What the hands can hold: 0 a block, 1 a door, 2 a sign.</summary>
    public GameObject[] hand_objects = Array.Empty<GameObject>();
    public int WeaponType_int;
    public float Head_Horizontal_f;
    public float Body_Horizontal_f;
    /// <summary>Game time of the last attack.</summary>
    public float lastFired = float.NegativeInfinity;

    private Animator? animator;
    private AudioSource? audio_source;
    /// <summary>The held block's renderer (hands only), which shows the block's material.</summary>
    public MeshRenderer? block_mesh_render { get; private set; }

    public bool CLIP_EMPTY => ammo_in_clip <= 0;
    public bool HAS_AMMO_BOOL => has_ammo > 0;
    public bool CLIP_FULL => clip_size == ammo_in_clip;

    protected override void Awake()
    {
        animator = GetComponent<Animator>();
        audio_source = GetComponentInParent<AudioSource>();
        if (type_weapon == WeaponType.Hands && hand_objects.Length > 0) block_mesh_render = hand_objects[0].GetComponentInChildren<MeshRenderer>(true);
    }

    protected override void OnEnable() => Draw();

    /// <summary>The swing of the hands and melee weapons ("Attack 2") or a gun's shot ("Fire"), with its sound.</summary>
    public void Fire()
    {
        Play(type_weapon == WeaponType.Gun ? FireState : AttackState);
        if (fire_sound is not null) audio_source?.PlayOneShot(fire_sound);
    }

    public void Reload()
    {
        Play(ReloadState);
        if (reload_sound is not null) audio_source?.PlayOneShot(reload_sound);
    }

    public void Jump() => Play(JumpState);

    public void Draw() => Play(DrawState);

    public bool IsDrawing() => IsIn(DrawState);

    public bool IsJumping() => IsIn(JumpState);

    public bool Is_Reloading() => IsIn(ReloadState);

    private void Play(string state) => animator?.Play(state, 0, 0f);

    private bool IsIn(string state) => animator is not null && animator.GetCurrentAnimatorStateInfo(0).IsName(state);
}
