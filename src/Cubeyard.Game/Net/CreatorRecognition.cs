using Cubeyard.Engine.App;
using Cubeyard.Engine.Networking;

namespace Cubeyard.Game.Net;

/// <summary>
/// How a creative room recognises the device that created it. The master client that finds no
/// "RoomCreatorKey" stores this device's identifier and is the creator; any client whose device
/// identifier equals the stored key is the creator again when it comes back. A master client that
/// finds a key already there (someone else made the room) never becomes creator.
/// </summary>
public static class CreatorRecognition
{
    /// <summary>Reads the key and marks the local player's "IsCreator" when this device made the room.</summary>
    public static void Run()
    {
        string key = RoomProperties.GetRoomCreatorKey();
        string device = Application.deviceUniqueIdentifier;
        if (Network.IsMasterClient)
        {
            if (key.Length != 0) return;
            RoomProperties.SetRoomCreatorKey(device);
            PlayerProps.SetIsCreator(Network.LocalPlayer, true);
        }
        else if (device == key)
        {
            PlayerProps.SetIsCreator(Network.LocalPlayer, true);
        }
    }
}
