using Cubeyard.Engine.Core;
using Cubeyard.Engine.UI;
using Cubeyard.Game.Shared;
using Cubeyard.Game.Vehicles;

namespace Cubeyard.Game.Ui;

/// <summary>
/// The on-foot panel's seat button says what a press does: "Sit" while the player stands, "Leave" while
/// it rides an animal (the car's rider has a leave button of its own panel), with the key bound to it.
/// </summary>
public sealed class SeatButtonLabel : Behaviour
{
    public const string SitText = "Sit  [{Sit}]", LeaveText = "Leave  [{Sit}]";

    public Text? label;
    private string shownFormat = "";
    private int shownVersion = -1;

    protected override void Update()
    {
        if (label is null) return;
        string wanted = VehicleManager.Current is { player_in_vehicle: true } ? LeaveText : SitText;
        if (wanted == shownFormat && shownVersion == Bindings.version) return;
        shownFormat = wanted;
        shownVersion = Bindings.version;
        label.text = Bindings.Fill(wanted);
    }
}
