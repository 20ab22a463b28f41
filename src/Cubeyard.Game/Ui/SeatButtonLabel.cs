using Cubeyard.Engine.Core;
using Cubeyard.Engine.UI;
using Cubeyard.Game.Vehicles;

namespace Cubeyard.Game.Ui;

/// <summary>
/// The on-foot panel's seat button says what a press does: "Sit" while the player stands, "Leave" while
/// it rides an animal (the car's rider has a leave button of its own panel).
/// </summary>
public sealed class SeatButtonLabel : Behaviour
{
    public const string SitText = "Sit  [F]", LeaveText = "Leave  [F]";

    public Text? label;

    protected override void Update()
    {
        if (label is null) return;
        string wanted = VehicleManager.Current is { player_in_vehicle: true } ? LeaveText : SitText;
        if (label.text != wanted) label.text = wanted;
    }
}
