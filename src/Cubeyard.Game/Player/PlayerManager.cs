using Cubeyard.Engine.Animation;
using Cubeyard.Engine.Audio;
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Networking;
using Cubeyard.Engine.Physics;
using Cubeyard.Game.Combat;
using Cubeyard.Game.Modes;
using Cubeyard.Game.Net;
using Cubeyard.Game.Shared;
using Cubeyard.Game.World;

namespace Cubeyard.Game.Player;

/// <summary>
/// The player object's vitals: health from 0 to 100, the dead flag, invulnerability, the side in
/// <see cref="GameMode.PvP10x10"/> and the stance. Only the client that owns the object changes its
/// health; the others play the hit reaction. At 0 health the owner dies once: controls off, the death
/// camera on, a kill line to everyone, the player property "Death" set, and the HUD's respawn button
/// offered after <see cref="RespawnButtonDelay"/> seconds. A respawn replaces the whole object.
/// </summary>
public sealed class PlayerManager : NetworkBehaviour
{
    public const float MaxHp = 100f;
    public const float RespawnButtonDelay = 2f;
    public const string DamagedTrigger = "Damaged";
    public const string DeathParameter = "Death_b";

    /// <summary>The smallest and largest size a player object takes (the console's "set size").</summary>
    public const float MinSize = 0.1f, MaxSize = 10f;

    public PlayerState player_state = PlayerState.Stand;
    public float hp = MaxHp;
    public bool death;
    /// <summary>While set, the owner ignores all damage (the console's "god").</summary>
    public bool god;
    public Team team;
    /// <summary>The first-person camera's object; active only on the owner, and only while alive.</summary>
    public GameObject? camera;
    /// <summary>The camera shown after death, looking at the fallen body.</summary>
    public GameObject? death_camera;
    public AudioClip? hit_sound;
    public AudioClip? eat_sound;

    private Animator? animator;
    private AudioSource? audio_source;
    private SkinManager? skin_manager;
    private WeaponManager? weapon_manager;
    private Rigidbody? body;
    private PlayerControllerRigidbody? controller;
    private CapsuleCollider? capsule;
    private bool listening;

    /// <summary>True on the client that owns this player object (always in single play).</summary>
    public bool isMine => networkView is not { } v || v.IsMine;

    protected override void Awake()
    {
        animator = GetComponent<Animator>();
        audio_source = GetComponent<AudioSource>();
        if (MiniGameManager.Current?.game_mode == GameMode.PvP10x10 && networkView?.InstantiationData is [_, var side, ..])
            team = side switch { byte b => (Team)b, int i => (Team)i, _ => Team.none };
        if (!isMine) return;
        GameEvents.PlayerStateChanged += SetPlayerState;
        listening = true;
        skin_manager = GetComponent<SkinManager>();
        weapon_manager = GetComponent<WeaponManager>();
        body = GetComponent<Rigidbody>();
        controller = GetComponent<PlayerControllerRigidbody>();
        capsule = GetComponent<CapsuleCollider>();
        camera?.SetActive(true);
        Hud.Panels?.SetHp((int)MaxHp);
    }

    protected override void OnDisable()
    {
        if (!listening) return;
        GameEvents.PlayerStateChanged -= SetPlayerState;
        listening = false;
    }

    private void SetPlayerState(PlayerState state) => player_state = state;

    /// <summary>Heals by <paramref name="amount"/>, never above 100, and plays the eating sound here and on the other clients.</summary>
    public void AddHp(int amount)
    {
        hp = Mathf.Clamp(hp + amount, 0f, MaxHp);
        Hud.Panels?.SetHp((int)hp);
        PlayOnce(eat_sound);
        networkView?.RPC(nameof(EatSound), RpcTarget.Others);
    }

    [RemoteCallable]
    public void EatSound() => PlayOnce(eat_sound);

    /// <summary>True for a size a player object can take: a finite number from <see cref="MinSize"/> to <see cref="MaxSize"/>.</summary>
    public static bool IsSaneSize(float size) => size >= MinSize && size <= MaxSize;

    /// <summary>
    /// Sets the object's scale to <paramref name="size"/> on all three axes (the console's "set size",
    /// buffered for later joiners). Any other value than a sane size is ignored, whoever sent it.
    /// </summary>
    [RemoteCallable]
    public void ChangeSize(float size)
    {
        if (IsSaneSize(size)) transform.localScale = new Vector3(size, size, size);
    }

    /// <summary>
    /// On the owner: health drops by <paramref name="damage"/> (a negative value heals, never above 100);
    /// reaching 0 kills the player once, naming <paramref name="source"/> in the kill line. Ignored
    /// entirely while <see cref="god"/> is set, and everywhere when the damage is not a finite number.
    /// Other clients play the hit reaction only.
    /// </summary>
    [RemoteCallable]
    public void TakeDamage(float damage, string source)
    {
        if (!float.IsFinite(damage)) return;
        if (!isMine)
        {
            animator?.SetTrigger(DamagedTrigger);
            PlayOnce(hit_sound);
            return;
        }
        if (god) return;
        hp = Mathf.Clamp(hp - damage, 0f, MaxHp);
        Hud.Panels?.SetHp((int)hp);
        if (hp <= 0f && !death)
        {
            Die();
            Hud.Chat?.SendKillMessage(source, Network.NickName);
            PlayerProps.SetDeath(Network.LocalPlayer, true);
            GameEvents.RaisePlayerDied();
        }
        PlayOnce(hit_sound);
    }

    private void Die()
    {
        death = true;
        BuildManager.Current?.StopBuild();
        camera?.SetActive(false);
        death_camera?.SetActive(true);
        skin_manager?.ActiveSkin();
        if (controller is not null) controller.enabled = false;
        if (body is not null) body.isKinematic = true;
        if (capsule is not null) capsule.enabled = false;
        animator?.SetBool(DeathParameter, true);
        if (weapon_manager is not null) weapon_manager.enabled = false;
        Hud.Panels?.ActiveRespawnButton(RespawnButtonDelay);
    }

    private void PlayOnce(AudioClip? clip)
    {
        if (clip is not null) audio_source?.PlayOneShot(clip);
    }
}
