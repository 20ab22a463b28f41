namespace Cubeyard.Net.Transport;

/// <summary>How a packet travels: reliable and in order (events, calls), or unreliable with old packets dropped (state streams).</summary>
public enum Delivery : byte
{
    Reliable = 0,
    Sequenced = 1,
}
