using Cubeyard.Engine.Audio;
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Input;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Networking;
using Cubeyard.Engine.Physics;
using Cubeyard.Engine.Rendering;
using Cubeyard.Engine.Timing;
using Cubeyard.Game.Core;
using Cubeyard.Game.Net;
using Cubeyard.Game.Ui;
using Cubeyard.Game.World;
using Hotbar = Cubeyard.Game.Inventory.Inventory;

namespace Cubeyard.Game.Combat;

/// <summary>
/// What the local player holds and does with it. The inventory switches the first-person model (bare
/// hands, pickaxe, sword, guns) and the object in the hands (a block in its material, a door, a sign);
/// placing swings the hands. Holding "Fire" with the pickaxe or the sword strikes what the camera looks
/// at: the pickaxe deals 800 to blocks, doors and signs, the sword harms only doors and signs, and in a
/// private room only the player's own objects (others give the ownership warning). Re-selecting a gun
/// refills its magazine from the reserve.
/// </summary>
public sealed class WeaponManager : Behaviour
{
    public const int Hands = 0, PickAxe = 1, Sword = 2;
    public const float PickaxeDamage = 800f;

    /// <summary>The first-person models by weapon index: 0 the hands, 1 pickaxe, 2 sword, 3 to 5 guns.</summary>
    public GameObject[] local_weapons = Array.Empty<GameObject>();
    /// <summary>What the hands can hold: 0 a block, 1 a door, 2 a sign.</summary>
    public GameObject[] hand_objects = Array.Empty<GameObject>();
    public int current_local_weapon;
    public int current_local_hand_object = -1;
    public int current_local_block = -1;
    /// <summary>Attack rays start at its position and follow its forward direction.</summary>
    public GameObject? camera;
    public float sword_damage = 35f;
    /// <summary>Strikes per second of the pickaxe and the sword.</summary>
    public float melee_rate = 2.5f;
    public float melee_reach = 4f;
    public AudioClip? swing_sound;
    public AudioClip? hit_sound;

    private MeshRenderer? block_mesh_render;
    private Quaternion[] rest = Array.Empty<Quaternion>();
    private AudioSource? audio_source;
    private float last_fired = -10f;
    private float swing_started = -10f;
    private bool swinging;
    private const float SwingLength = 0.25f;

    protected override void Awake()
    {
        audio_source = GetComponent<AudioSource>();
        if (hand_objects.Length > 0) block_mesh_render = hand_objects[0].GetComponentInChildren<MeshRenderer>(true);
        rest = Array.ConvertAll(local_weapons, w => w.transform.localRotation);
    }

    protected override void Start()
    {
        if (GetComponent<NetworkView>() is { IsMine: false }) enabled = false;
    }

    protected override void Update()
    {
        if (!VirtualInput.GetButton("Fire") || current_local_weapon is not (PickAxe or Sword)) return;
        if (BuildManager.Current is { is_building: true }) return;
        if (Time.time - last_fired < 1f / melee_rate) return;
        Strike();
    }

    protected override void LateUpdate()
    {
        if (!swinging || current_local_weapon < 0 || current_local_weapon >= local_weapons.Length) return;
        // A quick chop: down and back up over the swing's length.
        float t = (Time.time - swing_started) / SwingLength;
        swinging = t < 1f;
        float angle = swinging ? 55f * Mathf.Sin(t * Mathf.PI) : 0f;
        local_weapons[current_local_weapon].transform.localRotation = rest[current_local_weapon] * Quaternion.Euler(angle, 0f, 0f);
    }

    /// <summary>Shows the first-person model of the weapon index; a reload in progress is forgotten.</summary>
    public void ChangeLocalWeapon(int index)
    {
        if (index == current_local_weapon) return;
        if (swinging && current_local_weapon >= 0 && current_local_weapon < local_weapons.Length)
            local_weapons[current_local_weapon].transform.localRotation = rest[current_local_weapon];
        swinging = false;
        current_local_weapon = index;
        foreach (GameObject w in local_weapons)
            if (w.activeSelf) w.SetActive(false);
        if (index >= 0 && index < local_weapons.Length) local_weapons[index].SetActive(true);
    }

    /// <summary>Empty hands.</summary>
    public void SetHand()
    {
        current_local_hand_object = -1;
        ChangeLocalWeapon(Hands);
        foreach (GameObject o in hand_objects) o.SetActive(false);
    }

    /// <summary>The hands hold a block of material <paramref name="block"/> (hand object 0), a door (1) or a sign (2).</summary>
    public void SetHandBlock(int hand_object, int block)
    {
        current_local_hand_object = hand_object;
        if (hand_object == 0) current_local_block = block;
        ChangeLocalWeapon(Hands);
        if (hand_object == 0 && block_mesh_render is not null) block_mesh_render.material = BuildManager.Instance.GetBlockMaterial(current_local_block);
        for (int i = 0; i < hand_objects.Length; i++) hand_objects[i].SetActive(i == hand_object);
    }

    /// <summary>
    /// Refills the selected gun's magazine from its reserve: all of the reserve when it holds less than
    /// the magazine lacks, else just what fills it. A full magazine is left alone.
    /// </summary>
    public void Reload()
    {
        if (Hotbar.Instance.GetCurrentItem() is not { uses_ammo: true } gun || gun.clip_ammo == gun.clip_capacity) return;
        if (gun.reserve_ammo < gun.clip_capacity - gun.clip_ammo)
        {
            gun.clip_ammo += gun.reserve_ammo;
            gun.reserve_ammo = 0;
        }
        else
        {
            gun.reserve_ammo = gun.reserve_ammo + gun.clip_ammo - gun.clip_capacity;
            gun.clip_ammo = gun.clip_capacity;
        }
        Hotbar.Instance.UpdateCurrentSlot();
    }

    /// <summary>The hands' placing swing.</summary>
    public void UseBlock() => Swing();

    private void Swing()
    {
        swing_started = Time.time;
        last_fired = Time.time;
        swinging = true;
        if (swing_sound is not null) audio_source?.PlayOneShot(swing_sound);
    }

    private void Strike()
    {
        Swing();
        if (camera == null) return;
        Transform eye = camera.transform;
        if (!Physics.Raycast(eye.position, eye.forward, out RaycastHit hit, melee_reach)) return;
        float damage = current_local_weapon == PickAxe ? PickaxeDamage : sword_damage;
        if (hit.collider.CompareTag(Block.Tag))
        {
            if (current_local_weapon == Sword) return;
            Damage(hit.collider.GetComponentInParent<Block>(), damage);
        }
        else if (hit.collider.CompareTag(Mechanism.Tag))
        {
            Damage(hit.collider.transform.root.GetComponent<Mechanism>(), damage);
        }
    }

    private void Damage(Behaviour? target, float damage)
    {
        if (target is null) return;
        if (hit_sound is not null) audio_source?.PlayOneShot(hit_sound);
        NetworkView? view = target.GetComponent<NetworkView>();
        if (Network.OfflineMode || view is null)
        {
            if (target is Block b) b.TakeDamage(damage);
            else if (target is Mechanism m) m.TakeDamage(damage);
            return;
        }
        if (RoomProperties.GetGameMode() == GameMode.Creative_Private && !view.IsMine)
        {
            ChatManager.Current?.PostMassagePrivatProp(view.Owner?.NickName ?? "");
            return;
        }
        view.RPC("TakeDamage", RpcTarget.All, damage);
    }
}
