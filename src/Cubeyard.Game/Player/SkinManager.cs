using Cubeyard.Engine.Animation;
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Networking;
using Cubeyard.Engine.Rendering;
using Cubeyard.Engine.UI;
using Cubeyard.Game.Net;
using Cubeyard.Game.Shared;

namespace Cubeyard.Game.Player;

/// <summary>
/// Dresses the third-person body: the skin of the number in the instantiation data, the held weapon
/// in the body's hand and the name tag over its head, outlined in the team's colour in
/// <see cref="GameMode.PvP10x10"/>. Other clients' copies are dressed when they wake; the owner's own
/// body stays hidden until its death shows it to the death camera.
/// </summary>
public sealed class SkinManager : NetworkBehaviour
{
    public static readonly Color BlueTeam = new(0f, 0f, 1f, 1f);
    public static readonly Color RedTeam = new(1f, 0f, 0f, 1f);

    public PlayerSkinsDataBase m_PlayerSkinsDataBase = new();
    /// <summary>The body model; hidden until <see cref="ActiveSkin"/>.</summary>
    public GameObject? skin;
    /// <summary>The body's skinned boxes (head, torso, arms, legs).</summary>
    public MeshRenderer[] skin_mesh = Array.Empty<MeshRenderer>();
    public Transform? weapon_root_hand;
    public Transform? head_root;
    /// <summary>The third-person weapon models' root, moved into the hand when the body is shown.</summary>
    public Transform? root_weapon;
    /// <summary>Where the name tag rests over the head, in the head's space.</summary>
    public Vector3 nick_name_offset = new(0f, 0.75f, 0f);
    public GameObject? nick_name;
    public int skin_number;
    public Animator? animator;

    protected override void Awake()
    {
        // The single-play object carries no instantiation data: it keeps the template's skin.
        if (Network.OfflineMode) return;
        if (networkView?.InstantiationData is [int number, ..]) skin_number = number;
        if (!networkView!.IsMine) ActiveSkin();
    }

    /// <summary>Shows the body in its skin with the weapon in its hand and the name tag over its head.</summary>
    public void ActiveSkin()
    {
        Material[] skins = m_PlayerSkinsDataBase.skins;
        if (skins.Length > 0)
        {
            Material material = skins[Math.Clamp(skin_number, 0, skins.Length - 1)];
            foreach (MeshRenderer r in skin_mesh) r.material = material;
        }
        skin?.SetActive(true);
        if (root_weapon != null && weapon_root_hand != null)
        {
            root_weapon.SetParent(weapon_root_hand, false);
            root_weapon.localPosition = Vector3.zero;
            root_weapon.gameObject.SetActive(true);
        }
        if (nick_name != null)
        {
            if (head_root != null)
            {
                nick_name.transform.SetParent(head_root, false);
                nick_name.transform.localPosition = nick_name_offset;
            }
            nick_name.SetActive(true);
            Text? label = nick_name.GetComponentInChildren<Text>(true);
            if (label is not null) label.text = networkView?.Owner?.NickName ?? Network.NickName;
            if (RoomProperties.GetGameMode() == GameMode.PvP10x10 && nick_name.GetComponentInChildren<Outline>(true) is { } outline)
            {
                Engine.Networking.Player? owner = networkView?.Owner;
                outline.effectColor = owner is not null && PlayerProps.GetTeam(owner) == Team.blue ? BlueTeam : RedTeam;
            }
        }
        if (animator is null) return;
        animator.enabled = true;
        animator.Rebind();
    }
}
