namespace Cubeyard.Engine.Networking;

/// <summary>Whether a networked object may be taken by another player without its owner's consent. Set on the template.</summary>
public enum OwnershipOption : byte
{
    /// <summary>Only the owner (the master for room objects) hands it over; the service refuses take-overs.</summary>
    Fixed,
    /// <summary>Any player may take it over; the service grants requests in arrival order.</summary>
    Takeover,
}
