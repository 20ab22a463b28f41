using Cubeyard.Engine.Animation;
using Cubeyard.Engine.Audio;
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Networking;
using Cubeyard.Engine.UI;
using Cubeyard.Game.Net;
using Cubeyard.Game.Shared;

namespace Cubeyard.Game.World;

/// <summary>
/// A door or a sign. The owner of the object decides its state (a door's open flag, a sign's text
/// and colour) and streams it to everyone else; other clients ask the owner by remote call. The
/// objects hit by rays are tagged "Mechanism"; this component sits on their root.
/// </summary>
public sealed class Mechanism : Behaviour, INetworkObservable
{
    public const string Tag = Tags.Mechanism;
    public const string OpenParameter = "Open";

    public MechanismType type;
    public float hp = 100f;
    public bool destroyed;
    /// <summary>A door: open.</summary>
    public bool active;
    public Text? sign;
    public Image? panel;
    public string sign_text = "";
    public int sign_color;
    /// <summary>Set by the legacy world loader before the door starts: it starts open.</summary>
    public bool save_active;
    public Animator? animator;
    public AudioSource? audio_source;

    private NetworkView? view;

    protected override void Awake()
    {
        view = GetComponent<NetworkView>();
        animator = GetComponentInChildren<Animator>(true);
        audio_source = GetComponentInChildren<AudioSource>(true);
    }

    protected override void Start()
    {
        if (save_active)
        {
            active = true;
            animator?.SetBool(OpenParameter, true);
        }
        // The template's text and colour are shown until a change reaches the owner.
        if (type == MechanismType.Sign) ShowSign();
    }

    private bool IsMine => view is null || view.IsMine;

    /// <summary>The player whose client decides this object's state: its owner, or the master client for a room object.</summary>
    private Engine.Networking.Player? Controller => view is null ? null : view.IsRoomView ? Network.MasterClient : view.Owner;

    private string OwnerName => Controller?.NickName ?? "";

    /// <summary>Opens or closes a door as the game mode allows; in <see cref="GameMode.PvP10x10"/> doors stay as they are.</summary>
    public void Use()
    {
        if (Network.OfflineMode)
        {
            UseRpc();
            return;
        }
        switch (RoomProperties.GetGameMode())
        {
            case GameMode.Creative_Free:
                view!.RPC(nameof(UseRpc), RpcTarget.All);
                break;
            case GameMode.Creative_Private:
                if (IsMine) view!.RPC(nameof(UseRpc), RpcTarget.All);
                else Hud.Chat?.PostMassagePrivatProp(OwnerName);
                break;
        }
    }

    /// <summary>On the owner the door turns over; every client plays the sound. Others get the new state through the stream.</summary>
    [RemoteCallable]
    public void UseRpc()
    {
        if (IsMine)
        {
            active = !active;
            animator?.SetBool(OpenParameter, active);
        }
        audio_source?.Play();
    }

    /// <summary>Damage done on this client itself (offline, or by the owner's own hand).</summary>
    public void TakeDamage(float damage) => TakeDamage(damage, Network.LocalPlayer);

    /// <summary>A hit from a player, who is named as the breaker in the room's edit history when the blow removes the mechanism.</summary>
    [RemoteCallable]
    public void TakeDamage(float damage, NetworkMessageInfo info) => TakeDamage(damage, info.Sender);

    /// <summary>Lowers the hit points on the owner; at 0 the mechanism is removed everywhere, without a break effect.</summary>
    private void TakeDamage(float damage, Engine.Networking.Player? hitter)
    {
        if (!IsMine) return;
        hp -= damage;
        if (hp > 0f || destroyed) return;
        destroyed = true;
        Network.Destroy(gameObject, hitter);
    }

    /// <summary>The owner shows the text; anyone else forwards it to the owner.</summary>
    public void SetSignText(string text)
    {
        if (IsMine)
        {
            sign_text = text;
            ShowSign();
        }
        else if (Controller is { } owner) view!.RPC(nameof(SetSingTextRpc), owner, text);
    }

    /// <summary>Received by the owner: shows the text.</summary>
    [RemoteCallable]
    public void SetSingTextRpc(string text)
    {
        sign_text = text;
        ShowSign();
    }

    /// <summary>The owner colours the plate; anyone else forwards the index to the owner.</summary>
    public void SetColor(int index)
    {
        if (IsMine)
        {
            sign_color = index;
            ShowSign();
        }
        else if (Controller is { } owner) view!.RPC(nameof(SetColorRpc), owner, index);
    }

    [RemoteCallable]
    public void SetColorRpc(int index)
    {
        sign_color = index;
        ShowSign();
    }

    private void ShowSign()
    {
        if (sign is not null) sign.text = sign_text;
        if (panel is not null && MechanismManager.Current is { } m) panel.color = m.GetSignColor(sign_color);
    }

    public void OnSerializeView(NetworkStream stream, NetworkMessageInfo info)
    {
        if (type == MechanismType.Door)
        {
            if (stream.IsWriting)
            {
                stream.SendNext(active);
                return;
            }
            bool open = stream.ReceiveNext(active);
            if (open == active) return;
            active = open;
            animator?.SetBool(OpenParameter, open);
            return;
        }
        if (stream.IsWriting)
        {
            stream.SendNext(sign_text);
            stream.SendNext(sign_color);
            return;
        }
        sign_text = stream.ReceiveNext(sign_text);
        sign_color = stream.ReceiveNext(sign_color);
        ShowSign();
    }
}
