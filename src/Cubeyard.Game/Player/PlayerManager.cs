using Cubeyard.Engine.Audio;
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Networking;
using Cubeyard.Engine.Rendering;
using Cubeyard.Game.Core;
using Cubeyard.Game.Modes;
using Cubeyard.Game.Net;
using Cubeyard.Game.World;

namespace Cubeyard.Game.Player;

/// <summary>
/// The player object's vitals and views. Only the owning client changes health; it alone sees through
/// the first-person camera, and its own body is hidden from that camera. A player whose health runs
/// out is spawned again at the spawn point after <see cref="RespawnDelay"/> seconds.
/// </summary>
public sealed class PlayerManager : Behaviour
{
    public const float RespawnDelay = 2f;

    public float hp = 100f;
    public bool death;
    public Team team;
    /// <summary>The first-person camera object; active only on the owner.</summary>
    public GameObject? camera;
    public AudioClip? eat_sound;
    public AudioClip? hit_sound;
    /// <summary>The third-person figure, hidden from the owner's own camera.</summary>
    public GameObject? body;

    private AudioSource? audio_source;
    private NetworkView? view;

    /// <summary>True on the client that controls this player object.</summary>
    public bool isLocal => view is null || view.IsMine;

    protected override void Awake()
    {
        view = GetComponent<NetworkView>();
        audio_source = GetComponent<AudioSource>();
        if (MiniGameManager.Current?.game_mode == GameMode.PvP10x10 && view?.InstantiationData is [_, byte side, ..]) team = (Team)side;
        camera?.SetActive(isLocal);
        if (isLocal && body != null)
            foreach (MeshRenderer r in body.GetComponentsInChildren<MeshRenderer>(true)) r.enabled = false;
    }

    /// <summary>Heals by <paramref name="amount"/>, never above 100, and plays the eating sound.</summary>
    public void AddHp(int amount)
    {
        hp = Math.Clamp(hp + amount, 0f, 100f);
        if (eat_sound is not null) audio_source?.PlayOneShot(eat_sound);
    }

    /// <summary>The owner loses health (a negative value heals, never above 100); at 0 the player dies once.</summary>
    [RemoteCallable]
    public void TakeDamage(float damage, string source)
    {
        if (hit_sound is not null) audio_source?.PlayOneShot(hit_sound);
        if (!isLocal) return;
        hp = Math.Clamp(hp - damage, 0f, 100f);
        if (hp > 0f || death) return;
        death = true;
        BuildManager.Current?.StopBuild();
        if (!Network.OfflineMode) PlayerProps.SetDeath(Network.LocalPlayer, true);
        GameManager.Current?.Respawn(RespawnDelay);
    }
}
