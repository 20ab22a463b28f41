using Cubeyard.Engine.Core;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Timing;

namespace Cubeyard.Engine.Networking;

/// <summary>
/// Streams the object's position and rotation from its controller and moves the other clients' copies
/// smoothly toward them. Put it on templates of moving networked objects.
/// </summary>
public sealed class NetworkTransformSync : Behaviour, INetworkObservable
{
    /// <summary>A jump larger than this many units is taken at once rather than glided.</summary>
    public float teleportDistance = 10f;

    private NetworkView? view;
    private Vector3 targetPosition;
    private Quaternion targetRotation = Quaternion.identity;
    private float speed;
    private bool hasTarget;

    protected internal override void Awake() => view = GetComponent<NetworkView>();

    public void OnSerializeView(NetworkStream stream, NetworkMessageInfo info)
    {
        if (stream.IsWriting)
        {
            stream.SendNext(transform.position);
            stream.SendNext(transform.rotation);
            return;
        }
        Vector3 position = stream.ReceiveNext(transform.position);
        Quaternion rotation = stream.ReceiveNext(transform.rotation);
        if (!hasTarget || Vector3.Distance(transform.position, position) > teleportDistance)
        {
            transform.SetPositionAndRotation(position, rotation);
            speed = 0f;
        }
        else
        {
            // Cover the distance in about one send interval, so the copy lags by one update and moves evenly.
            speed = Vector3.Distance(transform.position, position) * Network.SendRate;
        }
        targetPosition = position;
        targetRotation = rotation;
        hasTarget = true;
    }

    protected internal override void Update()
    {
        if (!hasTarget || view is null || view.IsMine) return;
        float dt = Time.deltaTime;
        transform.position = Vector3.MoveTowards(transform.position, targetPosition, Math.Max(speed, 0.01f) * dt);
        transform.rotation = Quaternion.Slerp(transform.rotation, targetRotation, Math.Min(1f, dt * Network.SendRate));
    }
}
