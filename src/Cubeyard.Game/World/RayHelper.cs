using System.Collections;
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Networking;
using Cubeyard.Engine.Physics;
using Cubeyard.Engine.Timing;
using Cubeyard.Game.Net;
using Cubeyard.Game.Shared;
using Cubeyard.Game.Vehicles;

namespace Cubeyard.Game.World;

/// <summary>
/// Watches, four times a second, what the local player looks at within 8 units and shows the matching
/// HUD controls: the sit button for a vehicle (and all the while the player rides one), the use
/// button for a door, the sign panel for a sign the player may edit. Disabled on every copy of the player object but the local one.
/// </summary>
public sealed class RayHelper : Behaviour
{
    public const float Interval = 0.25f;

    /// <summary>Where the player looks from.</summary>
    public Transform? camera;

    private RaycastHit last_hit;

    protected override void Start()
    {
        NetworkView? view = GetComponent<NetworkView>();
        if (view is { IsMine: false })
        {
            enabled = false;
            return;
        }
        StartCoroutine(Watch());
    }

    private IEnumerator Watch()
    {
        var wait = new WaitForSeconds(Interval);
        while (true)
        {
            yield return wait;
            Look();
        }
    }

    private void Look()
    {
        if (camera == null || Hud.Panels is not { } gui) return;
        // A rider needs the button to get off, wherever the rider looks.
        bool riding = VehicleManager.Current is { player_in_vehicle: true };
        if (!Physics.Raycast(camera.position, camera.forward, out last_hit, MechanismManager.UseDistance))
        {
            gui.ShowSitDownButton(riding);
            gui.ShowMechanismButton(false);
            gui.ShowPlateSettingsPanel(false);
            return;
        }
        gui.ShowSitDownButton(riding || last_hit.collider.CompareTag(Tags.Vehicle));
        Mechanism? m = last_hit.collider.CompareTag(Mechanism.Tag) ? last_hit.collider.transform.root.GetComponent<Mechanism>() : null;
        if (m is null)
        {
            gui.ShowMechanismButton(false);
            gui.ShowPlateSettingsPanel(false);
        }
        else if (m.type == MechanismType.Door)
        {
            gui.ShowMechanismButton(true);
        }
        else
        {
            NetworkView? view = m.GetComponent<NetworkView>();
            if (!Network.OfflineMode && RoomProperties.GetGameMode() == GameMode.Creative_Private && view is { IsMine: false }) return;
            MechanismManager.Current?.SetMechanism(m);
            gui.ShowPlateSettingsPanel(true);
        }
    }
}
