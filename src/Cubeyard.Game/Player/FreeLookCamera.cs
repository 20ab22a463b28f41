using Cubeyard.Engine.Core;
using Cubeyard.Engine.Input;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Physics;
using Cubeyard.Engine.Timing;
using Cubeyard.Game.Env;
using Cubeyard.Game.Shared;

namespace Cubeyard.Game.Player;

/// <summary>
/// A third-person orbit camera: its pivot follows <see cref="target"/> smoothly, the look axes turn it
/// (pitch held within <see cref="maxY"/> degrees), and the camera sits <see cref="distance"/> behind the
/// pivot, pulled in to 0.3 in front of anything but a vehicle that comes between. Runs after every
/// other per-frame step.
/// </summary>
public sealed class FreeLookCamera : Behaviour
{
    public Transform? target;
    public Transform? m_Camera;
    public Transform? pivot;
    public float cam_rotation_speed = 2.5f;
    public float distance = 5f;
    public float follow_speed = 6.83f;
    public float maxY = 60f;
    /// <summary>The largest offset along the pivot's forward axis; the offset is negative behind the pivot.</summary>
    public float min_dist = -1f;
    private float yaw;
    private float pitch;
    public Vector3 pivot_vector = new(0f, 1.5f, 0f);

    public void SetTarget(Transform target) => this.target = target;

    public void SetConfig(Vector3 pivot_vector, float distance)
    {
        this.pivot_vector = pivot_vector;
        this.distance = distance;
    }

    protected override void LateUpdate() => FollowTarget();

    private void FollowTarget()
    {
        if (target == null || pivot == null || m_Camera == null) return;
        float dt = Time.deltaTime;
        pivot.position = Vector3.Lerp(pivot.position, target.position + pivot_vector, dt * follow_speed);

        yaw += VirtualInput.GetAxis(InputNames.MouseX) * GlobalOptions.sensitivity;
        pitch = Mathf.Clamp(pitch - VirtualInput.GetAxis(InputNames.MouseY) * GlobalOptions.sensitivity, -maxY, maxY);
        pivot.localEulerAngles = new Vector3(pitch, yaw, 0f);

        Vector3 wanted = pivot.TransformPoint(new Vector3(0f, 0f, -distance));
        float offset = Physics.Linecast(pivot.position, wanted, out RaycastHit hit) && !hit.collider.CompareTag(Tags.Vehicle)
            ? 0.3f - hit.distance
            : -distance;
        offset = Mathf.Clamp(offset, -1000f, min_dist);
        m_Camera.position = Vector3.Lerp(m_Camera.position, pivot.TransformPoint(new Vector3(0f, 0f, offset)), follow_speed * dt);
    }
}
