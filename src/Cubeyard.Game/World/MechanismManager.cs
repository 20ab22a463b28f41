using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Networking;
using Cubeyard.Engine.Physics;
using Cubeyard.Game.Core;
using Cubeyard.Game.Net;
using Cubeyard.Game.Shared;

namespace Cubeyard.Game.World;

/// <summary>The use action of doors and the choice of the sign the HUD's sign panel edits.</summary>
public sealed class MechanismManager : Behaviour
{
    public const float UseDistance = 8f;

    private static readonly EngineLocal<MechanismManager?> instance = new();

    /// <summary>The mechanism manager when a game scene is loaded, else null.</summary>
    public static MechanismManager? Current => instance.Value is { } m && m ? m : null;

    public Color[] sign_colors = { Color.white };

    /// <summary>The mechanism chosen last by the use action or by looking at a sign.</summary>
    public Mechanism? current_mechanism { get; private set; }

    protected override void Awake() => instance.Value = this;

    protected override void OnDestroy()
    {
        if (instance.Value == this) instance.Value = null;
    }

    /// <summary>Opens or closes the door the local player looks at within 8 units; another player's door in a private room gives the ownership warning.</summary>
    public void UseMechanism()
    {
        GameObject? eye = GameManager.Current?.player_data.player_manager?.camera;
        if (eye == null) return;
        if (!Physics.Raycast(eye.transform.position, eye.transform.forward, out RaycastHit hit, UseDistance)) return;
        if (!hit.collider.CompareTag(Mechanism.Tag)) return;
        Mechanism? m = hit.collider.transform.root.GetComponent<Mechanism>();
        if (m is null) return;
        current_mechanism = m;
        NetworkView? view = m.GetComponent<NetworkView>();
        if (!Network.OfflineMode && RoomProperties.GetGameMode() == GameMode.Creative_Private && view is { IsMine: false })
            Hud.Chat?.PostMassagePrivatProp(view.Owner?.NickName ?? "");
        else if (m.type == MechanismType.Door)
            m.Use();
    }

    public void SetMechanism(Mechanism m) => current_mechanism = m;

    public void SetSignText(string text) => current_mechanism?.SetSignText(text);

    public void SetSingColor(int index) => current_mechanism?.SetColor(index);

    /// <summary>The colour of the index, clamped into the table: below 0 the first, past the end the last.</summary>
    public Color GetSignColor(int index) => sign_colors[Math.Clamp(index, 0, sign_colors.Length - 1)];
}
