namespace Cubeyard.Net.Messages;

/// <summary>Who a remote call goes to, as the wire carries it. <see cref="Player"/> names one actor.</summary>
public enum RpcTargetCode
{
    All = 0,
    Others = 1,
    MasterClient = 2,
    AllBuffered = 3,
    AllViaServer = 4,
    AllBufferedViaServer = 5,
    OthersBuffered = 6,
    Player = 7,
}
