using Cubeyard.Engine.Animation;
using Cubeyard.Engine.Audio;
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Input;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Networking;
using Cubeyard.Engine.Physics;
using Cubeyard.Engine.Rendering;
using Cubeyard.Engine.Templates;
using Cubeyard.Engine.Timing;
using Cubeyard.Game.Core;
using Cubeyard.Game.Modes;
using Cubeyard.Game.Net;
using Cubeyard.Game.Player;
using Cubeyard.Game.Shared;
using Cubeyard.Game.Vehicles;
using Cubeyard.Game.World;
using Hotbar = Cubeyard.Game.Inventory.Inventory;

namespace Cubeyard.Game.Combat;

/// <summary>
/// What a player holds and strikes with. On the owner it switches the first-person model when the
/// hotbar's selection changes, paces attacks by the weapon's rate of fire while "Fire" is held,
/// reloads guns from the cartridges counted in the hotbar item (at once when a magazine runs dry and
/// there is reserve), and casts the attack ray from the camera: players are hurt only where PvP is on
/// and never by a team mate in <see cref="GameMode.PvP10x10"/>; swords spare blocks; in a private
/// room only the player's own objects are touched (others get the ownership warning); the pickaxe
/// removes vehicles. The owner streams what it holds and does; the other clients show it on the
/// third-person body and hear its shots.
/// </summary>
public sealed class WeaponManager : NetworkBehaviour, INetworkObservable
{
    public const string ShootParameter = "Shoot_b";
    public const string ReloadParameter = "Reload_b";
    public const string WeaponTypeParameter = "WeaponType_int";
    public const string HeadHorizontalParameter = "Head_Horizontal_f";
    public const string BodyHorizontalParameter = "Body_Horizontal_f";
    public const string NoPvPWarning = "NoPvP";

    /// <summary>The first-person models by weapon index: 0 the hands, 1 pickaxe, 2 sword, 3 to 5 guns.</summary>
    public Weapon[] local_weapons = Array.Empty<Weapon>();
    /// <summary>The third-person models, by the same indexes.</summary>
    public GameObject[] network_weapons = Array.Empty<GameObject>();
    public int current_local_weapon;
    public int current_network_weapon = -1;
    public int current_local_hand_object = -1;
    public int current_network_hand_object = -1;
    public int current_local_block = -1;
    public int current_network_block = -1;
    public bool attack;
    public bool reload;
    public bool network_attack;
    public bool network_reload;
    /// <summary>Attack rays start at its position and follow its forward direction.</summary>
    public GameObject? camera;
    /// <summary>The third-person held models: 0 the block, 1 a door, 2 a sign.</summary>
    public GameObject[] network_hand_objects = Array.Empty<GameObject>();
    public ObjectTemplate? hit_gun_particle;
    public ObjectTemplate? hit_pickaxe_particle;

    private Animator? animator;
    private AudioSource? audio_source;
    private MeshRenderer? network_block_renderer;
    private bool reload_requested;
    private float next_network_shot_sound;

    protected override void Awake()
    {
        animator = GetComponent<Animator>();
        audio_source = GetComponent<AudioSource>();
        if (network_hand_objects.Length > 0) network_block_renderer = network_hand_objects[0].GetComponentInChildren<MeshRenderer>(true);
    }

    private bool isMine => networkView is not { } v || v.IsMine;

    private Weapon? CurrentWeapon => current_local_weapon >= 0 && current_local_weapon < local_weapons.Length ? local_weapons[current_local_weapon] : null;

    private static Item? CurrentItem => Hotbar.Current is { } hotbar ? hotbar.GetCurrentItem() : null;

    private static void RefreshSlot()
    {
        if (Hotbar.Current is { } hotbar) hotbar.UpdateCurrentSlot();
    }

    protected override void Update()
    {
        if (isMine) WeaponStep();
        else PlayNetworkSounds();
    }

    private void WeaponStep()
    {
        if (CurrentWeapon is not { } weapon) return;
        if (attack && Time.time - weapon.lastFired > 1f / weapon.fireRate + 0.05f) attack = false;
        if (reload_requested)
        {
            weapon.Reload();
            reload = true;
            reload_requested = false;
            return;
        }
        if (reload && !weapon.Is_Reloading())
        {
            CompleteReload(weapon);
            reload = false;
        }
        if (!VirtualInput.GetButton(InputNames.Fire) || weapon.IsJumping()) return;
        if (Time.time - weapon.lastFired > 1f / weapon.fireRate) Attack(weapon.type_weapon);
    }

    // The magazine takes all of the reserve when that is less than it lacks, else just what fills it.
    private static void CompleteReload(Weapon weapon)
    {
        if (CurrentItem is not { uses_ammo: true } gun) return;
        if (gun.reserve_ammo < gun.clip_capacity - gun.clip_ammo)
        {
            gun.clip_ammo += gun.reserve_ammo;
            gun.reserve_ammo = 0;
        }
        else
        {
            gun.reserve_ammo = gun.reserve_ammo + gun.clip_ammo - gun.clip_capacity;
            gun.clip_ammo = weapon.clip_size;
        }
        RefreshSlot();
    }

    /// <summary>Asks for a reload of the gun in hand; ignored for other weapons, during a reload and with a full magazine.</summary>
    public void Reload()
    {
        if (CurrentWeapon is not { type_weapon: WeaponType.Gun } weapon || weapon.Is_Reloading()) return;
        if (CurrentItem is { } gun && gun.clip_ammo != gun.clip_capacity) reload_requested = true;
    }

    private void Attack(WeaponType type)
    {
        if (type == WeaponType.Hands) return;
        Weapon weapon = CurrentWeapon!;
        float damage = type == WeaponType.PickAxe ? WeaponStats.PickaxeDamage : weapon.damage;
        Item? gun = null;
        if (type == WeaponType.Gun)
        {
            gun = CurrentItem;
            if (gun is null) return;
            if (gun.clip_ammo <= 0 || weapon.Is_Reloading())
            {
                if (!weapon.Is_Reloading() && gun.reserve_ammo > 0)
                {
                    weapon.Reload();
                    reload = true;
                }
                return;
            }
        }
        attack = true;
        weapon.Fire();
        weapon.lastFired = Time.time;
        if (camera != null)
        {
            Transform eye = camera.transform;
            if (Physics.Raycast(eye.position, eye.forward, out RaycastHit hit, weapon.distance))
            {
                if (Network.OfflineMode) ParticleHit(hit.point, hit.normal, (int)type);
                else networkView.RPC(nameof(ParticleHit), RpcTarget.All, hit.point, hit.normal, (int)type);
                if (!Resolve(hit, type, damage)) return;
            }
        }
        if (gun is null) return;
        gun.clip_ammo -= 1;
        RefreshSlot();
    }

    private static GameMode Mode => EditRules.Mode;

    private static void Warn(string text) => Hud.Chat?.PostWarning(text);

    /// <summary>Turns a hit into its effect; false when the attack stops short (the shot keeps its cartridge).</summary>
    private bool Resolve(RaycastHit hit, WeaponType type, float damage)
    {
        // As the object a hit lands on: the rigid body's object when there is one (a car is hit on a child's collider).
        GameObject target = hit.rigidbody is { } rb ? rb.gameObject : hit.collider.gameObject;
        if (target.CompareTag(Tags.Player)) return HitPlayer(target, type, damage);
        if (target.CompareTag(Tags.Vehicle)) return HitVehicle(target, type, damage);
        if (target.CompareTag(Block.Tag))
        {
            if (type == WeaponType.Melle) return false;
            if (target.GetComponentInParent<Block>() is { } block) Break(block.gameObject, block.hp, damage, block.TakeDamage);
            return true;
        }
        if (target.CompareTag(Mechanism.Tag) && target.transform.root.GetComponent<Mechanism>() is { } mechanism)
            Break(mechanism.gameObject, mechanism.hp, damage, mechanism.TakeDamage);
        return true;
    }

    private static bool HitPlayer(GameObject target, WeaponType type, float damage)
    {
        if (type == WeaponType.PickAxe) return false;
        if (!RoomProperties.GetPvP())
        {
            Warn(NoPvPWarning);
            return false;
        }
        if (target.GetComponentInParent<PlayerManager>() is not { } victim) return false;
        if (Mode == GameMode.PvP10x10 && victim.team == PlayerProps.GetTeam(Network.LocalPlayer)) return false;
        victim.networkView.RPC(nameof(PlayerManager.TakeDamage), RpcTarget.All, damage, Network.NickName);
        return true;
    }

    private static bool HitVehicle(GameObject target, WeaponType type, float damage)
    {
        if (target.GetComponentInParent<Vehicle>() is not { } vehicle) return true;
        if (Network.OfflineMode)
        {
            if (type == WeaponType.PickAxe) vehicle.DestroyVehicle();
            else vehicle.TakeDamage(damage, Network.NickName);
            return true;
        }
        NetworkView view = vehicle.networkView;
        GameMode mode = Mode;
        if (type != WeaponType.PickAxe)
        {
            if (mode == GameMode.Creative_Private && !view.IsMine && !RoomProperties.GetPvP())
            {
                Warn(NoPvPWarning);
                return false;
            }
            view.RPC(nameof(Vehicle.TakeDamage), RpcTarget.All, damage, Network.NickName);
            return true;
        }
        if (mode == GameMode.Creative_Free)
        {
            if (view.IsMine) vehicle.DestroyVehicle();
            else view.RPC(nameof(Vehicle.DestroyVehicle), RpcTarget.Others);
        }
        else if (mode == GameMode.Creative_Private)
        {
            if (view.IsMine) vehicle.DestroyVehicle();
            else Hud.Chat?.PostMassagePrivatProp(view.Owner?.NickName ?? "");
        }
        return true;
    }

    // Blocks, doors and signs, as the edit rules allow; a blow that breaks one is the player's own edit, which undo can bring back.
    private static void Break(GameObject target, float hp, float damage, Action<float> takeDamage)
    {
        EditedObject broken = EditedObject.Of(target);
        if (EditRules.Damage(target.GetComponent<NetworkView>(), damage, takeDamage) && damage >= hp) EditHistory.Current?.Record(new[] { broken }, placed: false);
    }

    /// <summary>Shows a hit effect at a point, turned to look along the surface's normal: sparks for a gun, chips for anything else.</summary>
    [RemoteCallable]
    public void ParticleHit(Vector3 point, Vector3 normal, int type)
    {
        ObjectTemplate? effect = (WeaponType)type == WeaponType.Gun ? hit_gun_particle : hit_pickaxe_particle;
        if (effect is not null) Instantiate(effect, point, Quaternion.LookRotation(normal));
    }

    /// <summary>Block placement placed something: the hands' swing.</summary>
    public void UseBlock()
    {
        if (CurrentWeapon is not { } weapon) return;
        attack = true;
        weapon.Fire();
        weapon.lastFired = Time.time;
    }

    /// <summary>The movement controller started a jump: the weapon bobs, unless it is being reloaded.</summary>
    public void Jump()
    {
        // A reload ends when its animation does, so a jump's animation must not cut it short.
        if (CurrentWeapon is { } weapon && !weapon.Is_Reloading()) weapon.Jump();
    }

    /// <summary>Shows the first-person model of a weapon index; a reload in progress is cancelled without moving cartridges.</summary>
    public void ChangeLocalWeapon(int index)
    {
        if (index == current_local_weapon) return;
        reload = false;
        current_local_weapon = index;
        foreach (Weapon w in local_weapons)
            if (w.gameObject.activeSelf) w.gameObject.SetActive(false);
        if (CurrentWeapon is { } weapon) weapon.gameObject.SetActive(true);
    }

    /// <summary>Empty hands.</summary>
    public void SetHand()
    {
        current_local_hand_object = -1;
        DrawHands();
        if (local_weapons.Length == 0) return;
        foreach (GameObject o in local_weapons[WeaponStats.Hands].hand_objects) o.SetActive(false);
    }

    /// <summary>The hands hold a block of material <paramref name="block"/> (hand object 0), a door (1) or a sign (2).</summary>
    public void SetHandBlock(int hand_object, int block)
    {
        current_local_hand_object = hand_object;
        if (hand_object == 0) current_local_block = block;
        DrawHands();
        if (local_weapons.Length == 0) return;
        Weapon hands = local_weapons[WeaponStats.Hands];
        if (hand_object == 0 && hands.block_mesh_render is { } r && current_local_block >= 0 && BuildManager.Current is { } build)
            r.material = build.GetBlockMaterial(current_local_block);
        for (int i = 0; i < hands.hand_objects.Length; i++) hands.hand_objects[i].SetActive(i == hand_object);
    }

    private void DrawHands()
    {
        if (current_local_weapon != WeaponStats.Hands) ChangeLocalWeapon(WeaponStats.Hands);
        else CurrentWeapon?.Draw();
    }

    /// <summary>Plays the shot sound of the weapon the third-person body holds.</summary>
    public void OnFireNetworkWeapon() => PlayNetworkSound(w => w.fire_sound);

    /// <summary>Plays the reload sound of the weapon the third-person body holds.</summary>
    public void OnReloadNetworkWeapon() => PlayNetworkSound(w => w.reload_sound);

    private void PlayNetworkSound(Func<Weapon, AudioClip?> clip)
    {
        if (current_network_weapon < 0 || current_network_weapon >= local_weapons.Length) return;
        if (clip(local_weapons[current_network_weapon]) is { } sound) audio_source?.PlayOneShot(sound);
    }

    // The body's attack loop has no animation events here: while the owner attacks, a shot is heard once per fire interval.
    private void PlayNetworkSounds()
    {
        if (!network_attack || current_network_weapon < 0 || current_network_weapon >= local_weapons.Length) return;
        if (Time.time < next_network_shot_sound) return;
        OnFireNetworkWeapon();
        next_network_shot_sound = Time.time + 1f / local_weapons[current_network_weapon].fireRate;
    }

    /// <summary>Shows a streamed weapon on the third-person body and gives the body's animator that weapon's pose values.</summary>
    public void ChangeNetworkWeapon(int index)
    {
        if (index == current_network_weapon) return;
        current_network_weapon = index;
        foreach (GameObject w in network_weapons)
            if (w.activeSelf) w.SetActive(false);
        if (index < 0 || index >= network_weapons.Length) return;
        network_weapons[index].SetActive(true);
        if (animator is null || index >= local_weapons.Length) return;
        Weapon weapon = local_weapons[index];
        animator.SetFloat(HeadHorizontalParameter, weapon.Head_Horizontal_f);
        animator.SetFloat(BodyHorizontalParameter, weapon.Body_Horizontal_f);
        animator.SetInteger(WeaponTypeParameter, weapon.WeaponType_int);
    }

    private void SetNetworkHand(int hand_object, int block)
    {
        if (hand_object != 0)
        {
            if (hand_object == current_network_hand_object) return;
            current_network_hand_object = hand_object;
            for (int i = 0; i < network_hand_objects.Length; i++)
                if (i != hand_object && network_hand_objects[i].activeSelf) network_hand_objects[i].SetActive(false);
            if (hand_object >= 0 && hand_object < network_hand_objects.Length) network_hand_objects[hand_object].SetActive(true);
            return;
        }
        if (current_network_hand_object != 0)
        {
            current_network_hand_object = 0;
            foreach (GameObject o in network_hand_objects)
                if (o.activeSelf) o.SetActive(false);
            if (network_hand_objects.Length > 0) network_hand_objects[0].SetActive(true);
        }
        if (block == current_network_block) return;
        current_network_block = block;
        if (network_block_renderer is not null && block >= 0 && BuildManager.Current is { } build) network_block_renderer.material = build.GetBlockMaterial(block);
    }

    /// <summary>Streams the weapon index, the attack and reload flags, the held object and the held block's material.</summary>
    public void OnSerializeView(NetworkStream stream, NetworkMessageInfo info)
    {
        if (stream.IsWriting)
        {
            stream.SendNext(current_local_weapon);
            stream.SendNext(attack);
            stream.SendNext(reload);
            stream.SendNext(current_local_hand_object);
            stream.SendNext(current_local_block);
            return;
        }
        int weapon = stream.ReceiveNext(current_network_weapon);
        bool attacking = stream.ReceiveNext(network_attack);
        bool reloading = stream.ReceiveNext(network_reload);
        int hand = stream.ReceiveNext(current_network_hand_object);
        int block = stream.ReceiveNext(current_network_block);
        bool reloadStarted = reloading && !network_reload;
        network_attack = attacking;
        network_reload = reloading;
        animator?.SetBool(ShootParameter, network_attack);
        animator?.SetBool(ReloadParameter, network_reload);
        ChangeNetworkWeapon(weapon);
        SetNetworkHand(hand, block);
        if (reloadStarted) OnReloadNetworkWeapon();
    }
}
