namespace Cubeyard.Engine.Networking;

/// <summary>A component whose state streams: the owner writes values several times a second, the others read them in the same order.</summary>
public interface INetworkObservable
{
    void OnSerializeView(NetworkStream stream, NetworkMessageInfo info);
}
