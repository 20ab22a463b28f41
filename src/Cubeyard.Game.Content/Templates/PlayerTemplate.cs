using Cubeyard.Engine.Animation;
using Cubeyard.Engine.Audio;
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Networking;
using Cubeyard.Engine.Physics;
using Cubeyard.Engine.Rendering;
using Cubeyard.Engine.Templates;
using Cubeyard.Engine.UI;
using Cubeyard.Game.Combat;
using Cubeyard.Game.Content.Art;
using Cubeyard.Game.Core;
using Cubeyard.Game.Player;
using Cubeyard.Game.Shared;
using Cubeyard.Game.World;

using Cubeyard.Game.Env;

namespace Cubeyard.Game.Content.Templates;

/// <summary>
/// "MyPlayer": a rigid body with frozen rotation and a 1.8-unit capsule (origin at the feet, so
/// two-cell doorways fit); the camera holder at eye height with the view bob, the first-person camera
/// tagged "MainCamera" and a second camera that draws only the first-person weapons over the world;
/// the death camera; the blocky body others see, with the third-person weapons and the name tag; and
/// the player's components. Its position and rotation stream to the other clients, then the body's
/// animation values, then what it holds.
/// </summary>
public static class PlayerTemplate
{
    public const string Path = GameManager.PlayerTemplate;
    public const float Height = 1.8f;
    public const float Radius = 0.35f;
    public const float EyeHeight = 1.6f;
    public const float Mass = 70f;
    public const float WalkSpeed = 5f;
    public const float FlySpeed = 10f;

    /// <summary>The ground ray from the capsule's centre: 0.1 below the feet.</summary>
    public const float GroundRay = Height / 2f + 0.1f;

    // The first-person models are drawn smaller than life so they stay in the corner of the view.
    private const float ToolScale = 0.42f, GunScale = 0.62f, HandScale = 0.55f;

    /// <summary>Where each first-person weapon rests in front of the camera, by weapon index, and at what size: right of the hotbar.</summary>
    private static readonly (Vector3 position, Vector3 euler, float scale)[] FirstPersonRest =
    {
        (new Vector3(0.58f, -0.27f, 0.42f), new Vector3(4, -4, 0), HandScale),
        (new Vector3(0.78f, -0.4f, 1f), new Vector3(-20, -30, 15), ToolScale),
        (new Vector3(0.78f, -0.4f, 1f), new Vector3(-20, -30, 15), ToolScale),
        (new Vector3(0.44f, -0.2f, 0.62f), new Vector3(0, -4, 0), GunScale),
        (new Vector3(0.48f, -0.19f, 0.55f), new Vector3(0, -4, 0), GunScale),
        (new Vector3(0.45f, -0.15f, 0.6f), new Vector3(0, -10, 0), GunScale),
    };

    private static readonly string?[] FireSounds = { GameSounds.BlockPlace, GameSounds.PickaxeSwing, GameSounds.SwordSwing, GameSounds.SmgShot, GameSounds.ScarShot, GameSounds.PistolShot };

    public static void Register(GameEngine engine)
    {
        ArtLibrary art = ArtLibrary.Of(engine)!;
        AnimatorController body = PlayerAnimations.BodyController();
        var weapons = new AnimatorController[WeaponStats.table.Count];
        for (int i = 0; i < weapons.Length; i++) weapons[i] = PlayerAnimations.WeaponController(WeaponStats.table[i], FirstPersonRest[i].scale, ShoulderAtRest(i));
        var skins = new PlayerSkinsDataBase { skins = art.skins.ToArray() };
        engine.Templates.Register(Path, root => Build(root, art, body, weapons, skins));
    }

    private static void Build(GameObject root, ArtLibrary art, AnimatorController bodyController, AnimatorController[] weaponControllers, PlayerSkinsDataBase skins)
    {
        root.tag = Tags.Player;
        root.layer = GameLayers.Player;
        var view = root.AddComponent<NetworkView>();
        var sync = root.AddComponent<NetworkTransformSync>();
        var rb = root.AddComponent<Rigidbody>();
        rb.mass = Mass;
        rb.freezeRotation = true;
        rb.useGravity = false;
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.height = Height;
        capsule.radius = Radius;
        capsule.center = new Vector3(0, Height / 2f, 0);
        var audio = root.AddComponent<AudioSource>();
        audio.spatialBlend = 1f;
        var animator = root.AddComponent<Animator>();
        animator.runtimeAnimatorController = bodyController;
        animator.enabled = false;

        // The body: hidden on the owner until its death, dressed by the skin manager elsewhere.
        var figure = new GameObject("Figure");
        figure.transform.SetParent(root.transform, false);
        PlayerParts parts = PlayerModel.Build(figure.transform, art.skins[0]);
        figure.SetActive(false);

        GameObject thirdPerson = ThirdPersonWeapons(root.transform, art, out GameObject[] networkWeapons, out GameObject[] networkHeld);
        GameObject nameTag = NameTag(root.transform);

        // The eye stays at its height; the sway below it bobs; the camera below that pitches.
        var eye = new GameObject("Eye");
        eye.transform.SetParent(root.transform, false);
        eye.transform.localPosition = new Vector3(0, EyeHeight, 0);
        var sway = new GameObject("Sway");
        sway.transform.SetParent(eye.transform, false);
        var cameraObject = new GameObject("Camera") { tag = Tags.MainCamera };
        cameraObject.transform.SetParent(sway.transform, false);
        var camera = cameraObject.AddComponent<Camera>();
        cameraObject.AddComponent<ViewAngle>();
        camera.cullingMask = ~(1 << GameLayers.FirstPerson);
        camera.nearClipPlane = 0.05f;
        camera.fieldOfView = 70f;
        cameraObject.AddComponent<AudioListener>();

        var handEye = new GameObject("HandCamera");
        handEye.transform.SetParent(cameraObject.transform, false);
        var handCamera = handEye.AddComponent<Camera>();
        handCamera.clearFlags = CameraClearFlags.Depth;
        handCamera.depth = 1f;
        handCamera.cullingMask = 1 << GameLayers.FirstPerson;
        handCamera.nearClipPlane = 0.02f;
        handCamera.fieldOfView = 70f;

        Weapon[] weapons = FirstPersonWeapons(cameraObject.transform, art, weaponControllers);
        cameraObject.SetActive(false);

        GameObject deathCamera = DeathCamera(root.transform);

        var manager = root.AddComponent<PlayerManager>();
        manager.camera = cameraObject;
        manager.death_camera = deathCamera;
        manager.eat_sound = art.sounds[GameSounds.Eat];
        manager.hit_sound = art.sounds[GameSounds.Hit];

        var controller = root.AddComponent<PlayerControllerRigidbody>();
        controller.camera = cameraObject.transform;
        controller.playerSpeed = WalkSpeed;
        controller.fly_speed = FlySpeed;
        controller.GroundHeight = GroundRay;
        sway.AddComponent<WalkSway>().player_controller = controller;

        var animation = root.AddComponent<AnimationSync>();
        animation.camera = cameraObject.transform;

        var skin = root.AddComponent<SkinManager>();
        skin.m_PlayerSkinsDataBase = skins;
        skin.skin = figure;
        skin.skin_mesh = parts.renderers.ToArray();
        skin.weapon_root_hand = parts.handR;
        skin.head_root = parts.head;
        skin.root_weapon = thirdPerson.transform;
        skin.nick_name = nameTag;
        skin.animator = animator;

        var weapon = root.AddComponent<WeaponManager>();
        weapon.local_weapons = weapons;
        weapon.network_weapons = networkWeapons;
        weapon.network_hand_objects = networkHeld;
        weapon.camera = cameraObject;
        weapon.hit_gun_particle = ResourcePaths.Template(HitEffectTemplates.GunPath);
        weapon.hit_pickaxe_particle = ResourcePaths.Template(HitEffectTemplates.PickaxePath);

        root.AddComponent<RayHelper>().camera = cameraObject.transform;
        view.ObservedComponents = new List<Component> { sync, animation, weapon };
    }

    private static Weapon[] FirstPersonWeapons(Transform camera, ArtLibrary art, AnimatorController[] controllers)
    {
        var firstPerson = new GameObject("FirstPerson") { layer = GameLayers.FirstPerson };
        firstPerson.transform.SetParent(camera, false);
        var weapons = new Weapon[WeaponStats.table.Count];
        HeldParts? hands = null;
        for (int i = 0; i < weapons.Length; i++)
        {
            WeaponStats stats = WeaponStats.table[i];
            var (position, euler, scale) = FirstPersonRest[i];
            Transform rest = Node(firstPerson.transform, stats.name, position, euler, scale);
            Transform pivot = Node(rest, "Pivot", Vector3.zero, Vector3.zero);
            HeldParts model = i switch
            {
                WeaponStats.Hands => hands = HeldModels.BuildHands(pivot, art.skins[0]),
                WeaponStats.PickAxe => HeldModels.BuildPickaxe(pivot),
                // Turned about its blade, so the view sees the flat of the blade rather than its edge, and raised in the
                // fist, which is broader than the grip is long and would hide the guard.
                WeaponStats.Sword => HeldModels.BuildSword(Node(pivot, "Sword", new Vector3(0, 0.08f, 0), new Vector3(0, -55, 0))),
                WeaponStats.Smg => HeldModels.BuildSmg(pivot),
                WeaponStats.Scar => HeldModels.BuildScar(pivot),
                _ => HeldModels.BuildPistol(pivot),
            };
            if (i != WeaponStats.Hands)
                HoldingArm(pivot, rest, art.skins[0], Shoulder(i), stats.type == WeaponType.Gun, i == WeaponStats.Pistol);
            if (model.muzzle is { } muzzle) MuzzleFlash(muzzle);
            rest.gameObject.AddComponent<Animator>().runtimeAnimatorController = controllers[i];
            weapons[i] = Describe(rest.gameObject.AddComponent<Weapon>(), stats, art, i);
        }
        Transform hold = hands!.hold!;
        GameObject[] held =
        {
            HeldModels.BuildBlock(Node(hold, "HeldBlock", Vector3.zero, Vector3.zero), art.blocks.materials[0]).root.gameObject,
            HeldModels.BuildDoor(Node(hold, "HeldDoor", Vector3.zero, Vector3.zero)).root.gameObject,
            HeldModels.BuildSign(Node(hold, "HeldSign", Vector3.zero, Vector3.zero)).root.gameObject,
        };
        weapons[WeaponStats.Hands].hand_objects = held;
        foreach (MeshRenderer r in firstPerson.GetComponentsInChildren<MeshRenderer>(true))
        {
            r.gameObject.layer = GameLayers.FirstPerson;
            r.shadowCastingMode = ShadowCasting.Off;
        }
        foreach (Transform t in firstPerson.GetComponentsInChildren<Transform>(true)) t.gameObject.layer = GameLayers.FirstPerson;
        for (int i = 1; i < weapons.Length; i++) weapons[i].gameObject.SetActive(false);
        foreach (GameObject h in held) h.SetActive(false);
        return weapons;
    }

    /// <summary>Where the first-person arm comes from, in the camera's space: from the bottom right corner for a tool, from below for a long gun's grip, from the right for the pistol's.</summary>
    private static readonly Vector3 ToolShoulder = new(0.8f, -0.62f, 0.08f), GunShoulder = new(0.7f, -0.8f, 0.3f), PistolShoulder = new(0.7f, -0.86f, 0.3f);

    private static Vector3 Shoulder(int weapon)
        => weapon == WeaponStats.Pistol ? PistolShoulder : WeaponStats.table[weapon].type == WeaponType.Gun ? GunShoulder : ToolShoulder;

    /// <summary>A weapon's shoulder in the space of its rest node, where the blows turn about.</summary>
    private static Vector3 ShoulderAtRest(int weapon)
    {
        var (position, euler, scale) = FirstPersonRest[weapon];
        return Quaternion.Inverse(Quaternion.Euler(euler)) * (Shoulder(weapon) - position) / scale;
    }

    /// <summary>A gun's arm is slimmer, as it rises close under the gun.</summary>
    private const float GunArmScale = 0.5f;

    /// <summary>How far from its shoulder the bare arm's fist is, in the arm model's own units.</summary>
    private const float FistReach = 11f * SkinLayout.PixelSize;

    /// <summary>
    /// A bare arm under the weapon's pivot, stretched from the view's corner so its fist closes on the grip and it moves with the weapon.
    /// A low fist closes on the lower half of the grip: round a short gun a fist at the grip's middle would hide the slide.
    /// </summary>
    private static void HoldingArm(Transform pivot, Transform rest, Material skin, Vector3 shoulder, bool gun, bool lowFist)
    {
        Vector3 reach = rest.localPosition - shoulder;
        Quaternion toLocal = Quaternion.Inverse(rest.localRotation);
        Vector3 along = toLocal * reach.normalized;
        float scale = rest.localScale.x, length = reach.magnitude / scale, thickness = (gun ? GunArmScale : HandScale) / scale;
        float drop = lowFist ? 2f * SkinLayout.PixelSize * thickness : 0f;
        Transform arm = Node(pivot, "Arm", -along * length + Vector3.down * drop, Vector3.zero);
        arm.localRotation = Quaternion.LookRotation(along, toLocal * Vector3.up);
        arm.localScale = new Vector3(thickness, thickness, length / FistReach);
        HeldModels.BuildHands(arm, skin);
    }

    /// <summary>The flash at a gun's muzzle: a bright star across the barrel's end with a hot core, shrunk to nothing until a shot swells it.</summary>
    private static void MuzzleFlash(Transform muzzle)
    {
        var material = new Material("MuzzleFlash") { color = new Color(1f, 0.86f, 0.45f), emission = 1f };
        Transform flash = Node(muzzle, PlayerAnimations.FlashName, Vector3.zero, Vector3.zero);
        var blade = Mesh.CreateBox(new Vector3(0.2f, 0.035f, 0.03f), Vector3.zero, "MuzzleFlashBlade");
        var core = Mesh.CreateBox(new Vector3(0.07f, 0.07f, 0.1f), Vector3.zero, "MuzzleFlashCore");
        foreach (float roll in new[] { 0f, 60f, 120f }) Flare(Node(flash, "Blade", new Vector3(0f, 0f, 0.04f), new Vector3(0f, 0f, roll)), blade);
        Flare(Node(flash, "Core", new Vector3(0f, 0f, 0.05f), Vector3.zero), core);
        flash.localScale = Vector3.zero;

        void Flare(Transform part, Mesh mesh)
        {
            var renderer = part.gameObject.AddComponent<MeshRenderer>();
            renderer.mesh = mesh;
            renderer.material = material;
        }
    }

    private static Weapon Describe(Weapon weapon, WeaponStats stats, ArtLibrary art, int index)
    {
        weapon.type_weapon = stats.type;
        weapon.clip_size = stats.clipSize;
        weapon.ammo_in_clip = stats.clipSize;
        weapon.has_ammo = stats.clipSize > 0 ? 1 : 0;
        weapon.damage = stats.damage;
        weapon.fireRate = stats.fireRate;
        weapon.distance = stats.distance;
        weapon.fire_sound = FireSounds[index] is { } fire ? art.sounds[fire] : null;
        weapon.reload_sound = stats.type == WeaponType.Gun ? art.sounds[GameSounds.Reload] : null;
        weapon.WeaponType_int = stats.thirdPersonPose;
        weapon.Body_Horizontal_f = stats.bodyTurn;
        weapon.Head_Horizontal_f = stats.headTurn;
        return weapon;
    }

    /// <summary>The models the body holds, under a root the skin manager moves into the body's right hand.</summary>
    private static GameObject ThirdPersonWeapons(Transform root, ArtLibrary art, out GameObject[] weapons, out GameObject[] held)
    {
        Transform holder = Node(root, "ThirdPersonWeapons", Vector3.zero, Vector3.zero);
        Transform hands = Node(holder, "Hands", Vector3.zero, Vector3.zero);
        weapons = new[]
        {
            hands.gameObject,
            HeldModels.BuildPickaxe(Node(holder, "PickAxe", Vector3.zero, Vector3.zero)).root.gameObject,
            HeldModels.BuildSword(Node(holder, "Sword", Vector3.zero, Vector3.zero)).root.gameObject,
            HeldModels.BuildSmg(Node(holder, "SMG", Vector3.zero, Vector3.zero)).root.gameObject,
            HeldModels.BuildScar(Node(holder, "SCAR", Vector3.zero, Vector3.zero)).root.gameObject,
            HeldModels.BuildPistol(Node(holder, "Pistol", Vector3.zero, Vector3.zero)).root.gameObject,
        };
        // Held things go under the bare hands' node, so showing a weapon hides them.
        held = new[]
        {
            HeldModels.BuildBlock(Node(hands, "HeldBlock", Vector3.zero, Vector3.zero), art.blocks.materials[0]).root.gameObject,
            HeldModels.BuildDoor(Node(hands, "HeldDoor", Vector3.zero, Vector3.zero)).root.gameObject,
            HeldModels.BuildSign(Node(hands, "HeldSign", Vector3.zero, Vector3.zero)).root.gameObject,
        };
        foreach (GameObject w in weapons) w.SetActive(false);
        foreach (GameObject h in held) h.SetActive(false);
        holder.gameObject.SetActive(false);
        return holder.gameObject;
    }

    /// <summary>A world-space label over the head, turned to face the camera; its text sits on the side that reads right way round.</summary>
    private static GameObject NameTag(Transform root)
    {
        var tag = new GameObject("NameTag", typeof(RectTransform));
        var rect = (RectTransform)tag.transform;
        rect.SetParent(root, false);
        tag.AddComponent<Canvas>().renderMode = CanvasRenderMode.WorldSpace;
        rect.sizeDelta = new Vector2(320f, 56f);
        rect.localScale = Vector3.one * 0.006f;
        tag.AddComponent<LookAtCamera>();
        Text label = HudKit.Label(rect, "Label", "", 34, Color.white, TextAnchor.MiddleCenter);
        HudKit.Stretch(label.rectTransform);
        label.fontStyle = FontStyle.Bold;
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        label.rectTransform.localRotation = Quaternion.Euler(0f, 180f, 0f);
        var outline = label.gameObject.AddComponent<Outline>();
        outline.effectColor = new Color(0f, 0f, 0f, 0.85f);
        outline.effectDistance = new Vector2(2f, -2f);
        tag.SetActive(false);
        return tag;
    }

    /// <summary>A camera beside and above the player, looking down at where the body falls on its back.</summary>
    private static GameObject DeathCamera(Transform root)
    {
        var go = new GameObject("DeathCamera") { tag = Tags.MainCamera };
        go.transform.SetParent(root, false);
        var position = new Vector3(3f, 2.1f, -0.4f);
        go.transform.SetLocalPositionAndRotation(position, Quaternion.LookRotation(new Vector3(0f, 0.25f, -0.9f) - position));
        var camera = go.AddComponent<Camera>();
        go.AddComponent<ViewAngle>();
        camera.fieldOfView = 60f;
        camera.nearClipPlane = 0.05f;
        go.AddComponent<AudioListener>();
        go.SetActive(false);
        return go;
    }

    private static Transform Node(Transform parent, string name, Vector3 position, Vector3 euler, float scale = 1f)
    {
        var go = new GameObject(name) { layer = parent.gameObject.layer };
        go.transform.SetParent(parent, false);
        go.transform.SetLocalPositionAndRotation(position, Quaternion.Euler(euler));
        go.transform.localScale = Vector3.one * scale;
        return go.transform;
    }
}
