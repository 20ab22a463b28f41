/*
 * Builds the player object in code, for GameManager to instantiate both in single play and over
 * the network. The figure and the eye hang from the root, while the hand camera and the held
 * models hang from the eye and so follow the view. The FirstPerson layer divides the drawing
 * between the two cameras. The models are built first, then put on that layer and mostly switched
 * off, and at the end the gameplay components receive references to them.
 */
using Cubeyard.Engine.Audio;
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Networking;
using Cubeyard.Engine.Physics;
using Cubeyard.Engine.Rendering;
using Cubeyard.Game.Combat;
using Cubeyard.Game.Content.Art;
using Cubeyard.Game.Core;
using Cubeyard.Game.Player;
using Cubeyard.Game.World;

namespace Cubeyard.Game.Content.Templates;

/// <summary>
/// "MyPlayer": a 1.8-unit capsule with its origin at the feet (the figure's height, so two-cell
/// doorways fit), the first-person camera at eye height tagged "MainCamera", a second camera that
/// draws only the held models over the world, the held models themselves, the blocky figure others
/// see, and the player's components. Its position and rotation stream to the other clients.
/// </summary>
public static class PlayerTemplate
{
    public const string Path = GameManager.PlayerTemplate;
    public const float Height = 1.8f;
    public const float Radius = 0.35f;
    public const float EyeHeight = 1.6f;

    /// <summary>The pickaxe and the sword are drawn smaller than life in the first-person view, so they stay in the corner.</summary>
    private const float ToolScale = 0.5f;

    private const float GunScale = 0.75f;

    /// <summary>The bare arm and what it holds, likewise.</summary>
    private const float HandScale = 0.7f;

    public static void Register(GameEngine engine)
    {
        // Looked up once and captured by the build function, so the art library must be attached
        // to the engine before Register runs.
        ArtLibrary art = ArtLibrary.Of(engine)!;
        engine.Templates.Register(Path, root => Build(root, art));
    }

    private static void Build(GameObject root, ArtLibrary art)
    {
        root.tag = "Player";
        root.layer = GameLayers.Player;
        root.AddComponent<NetworkView>();
        root.AddComponent<NetworkTransformSync>();
        var controller = root.AddComponent<CharacterController>();
        controller.height = Height;
        controller.radius = Radius;
        // Half the height, 0.9, makes the capsule reach from 0 to 1.8 and keeps the origin at the
        // feet.
        controller.center = new Vector3(0, Height / 2f, 0);
        var audio = root.AddComponent<AudioSource>();
        audio.spatialBlend = 1f;

        var figure = new GameObject("Figure");
        figure.transform.SetParent(root.transform, false);
        PlayerModel.Build(figure.transform, art.skins[0]);

        var eye = new GameObject("Camera") { tag = "MainCamera" };
        eye.transform.SetParent(root.transform, false);
        eye.transform.localPosition = new Vector3(0, EyeHeight, 0);
        var camera = eye.AddComponent<Camera>();
        // Clears only the FirstPerson bit: layer 10 is 1 << 10 = 1024, and the complement keeps
        // every other layer. The hand camera below uses exactly that one bit, so no layer is drawn
        // by both.
        camera.cullingMask = ~(1 << GameLayers.FirstPerson);
        // Far smaller than the capsule's 0.35 radius, so a wall the player stands against is not
        // cut open by the near plane.
        camera.nearClipPlane = 0.05f;
        camera.fieldOfView = 70f;
        eye.AddComponent<AudioListener>();

        var handEye = new GameObject("HandCamera");
        handEye.transform.SetParent(eye.transform, false);
        var handCamera = handEye.AddComponent<Camera>();
        // Clearing only depth keeps the world's picture but forgets its distances, so a nearby
        // wall cannot hide the held models. This works only if this camera draws after the eye
        // camera, hence the higher depth value.
        handCamera.clearFlags = CameraClearFlags.Depth;
        handCamera.depth = 1f;
        handCamera.cullingMask = 1 << GameLayers.FirstPerson;
        handCamera.nearClipPlane = 0.02f;
        handCamera.fieldOfView = 70f;

        var firstPerson = new GameObject("FirstPerson") { layer = GameLayers.FirstPerson };
        firstPerson.transform.SetParent(eye.transform, false);
        // Built ahead of the array because the held block, door and sign need its hold transform
        // as their parent.
        HeldParts hands = HeldModels.BuildHands(Held(firstPerson.transform, "Hands", new Vector3(0.42f, -0.36f, 0.42f), new Vector3(4, -12, 0), HandScale), art.skins[0]);
        // The order matches the indices of WeaponStats.table: 0 is the hands, 3 the SMG, 5 the
        // pistol. A weapon added to one must take the same place in the other.
        GameObject[] weapons =
        {
            hands.root.gameObject,
            HeldModels.BuildPickaxe(Held(firstPerson.transform, "PickAxe", new Vector3(0.55f, -0.5f, 1f), new Vector3(-20, -30, 15), ToolScale)).root.gameObject,
            HeldModels.BuildSword(Held(firstPerson.transform, "Sword", new Vector3(0.55f, -0.5f, 1f), new Vector3(-20, -30, 15), ToolScale)).root.gameObject,
            HeldModels.BuildSmg(Held(firstPerson.transform, "SMG", new Vector3(0.26f, -0.24f, 0.62f), new Vector3(0, -4, 0), GunScale)).root.gameObject,
            HeldModels.BuildScar(Held(firstPerson.transform, "SCAR", new Vector3(0.26f, -0.25f, 0.55f), new Vector3(0, -4, 0), GunScale)).root.gameObject,
            HeldModels.BuildPistol(Held(firstPerson.transform, "Pistol", new Vector3(0.26f, -0.22f, 0.62f), new Vector3(0, -4, 0), GunScale)).root.gameObject,
        };
        // These hang from the hands' hold point, not from the eye, so they follow the hand.
        GameObject[] holding =
        {
            HeldModels.BuildBlock(Held(hands.hold!, "HeldBlock", Vector3.zero, Vector3.zero), art.blocks.materials[0]).root.gameObject,
            HeldModels.BuildDoor(Held(hands.hold!, "HeldDoor", Vector3.zero, Vector3.zero)).root.gameObject,
            HeldModels.BuildSign(Held(hands.hold!, "HeldSign", Vector3.zero, Vector3.zero)).root.gameObject,
        };
        // Held sets the layer on its own wrapper object only, so the renderers beneath it are
        // moved here, after all models exist. A renderer missed by this loop could be drawn by the
        // world camera; passing true includes inactive objects.
        foreach (MeshRenderer r in firstPerson.GetComponentsInChildren<MeshRenderer>(true))
        {
            r.gameObject.layer = GameLayers.FirstPerson;
            r.shadowCastingMode = ShadowCasting.Off;
        }
        // Starts at 1 to leave the hands showing; with the held objects off as well, the player
        // begins empty-handed.
        for (int i = 1; i < weapons.Length; i++) weapons[i].SetActive(false);
        foreach (GameObject h in holding) h.SetActive(false);

        var manager = root.AddComponent<PlayerManager>();
        // PlayerManager and WeaponManager take the eye object itself, while PlayerMovement and
        // RayHelper take its transform.
        manager.camera = eye;
        manager.body = figure;
        manager.eat_sound = art.sounds[GameSounds.Eat];
        manager.hit_sound = art.sounds[GameSounds.Hit];

        var movement = root.AddComponent<PlayerMovement>();
        movement.camera = eye.transform;

        var weapon = root.AddComponent<WeaponManager>();
        weapon.local_weapons = weapons;
        weapon.hand_objects = holding;
        weapon.camera = eye;
        weapon.swing_sound = art.sounds[GameSounds.PickaxeSwing];
        weapon.hit_sound = art.sounds[GameSounds.BlockHit];

        root.AddComponent<RayHelper>().camera = eye.transform;
    }

    /// <summary>
    /// Makes an empty mount for a model. Position and angles are in the parent's space, since
    /// SetParent is told not to keep the world pose, and the scale carries down to whatever is
    /// built under the mount.
    /// </summary>
    private static Transform Held(Transform parent, string name, Vector3 position, Vector3 euler, float scale = 1f)
    {
        var go = new GameObject(name) { layer = GameLayers.FirstPerson };
        go.transform.SetParent(parent, false);
        go.transform.SetLocalPositionAndRotation(position, Quaternion.Euler(euler));
        go.transform.localScale = Vector3.one * scale;
        return go.transform;
    }
}
