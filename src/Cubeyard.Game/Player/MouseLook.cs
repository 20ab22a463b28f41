using Cubeyard.Engine.Core;
using Cubeyard.Engine.Input;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Timing;
using Cubeyard.Game.Env;
using Cubeyard.Game.Shared;

namespace Cubeyard.Game.Player;

/// <summary>
/// The first-person look: "Mouse X" turns the body about Y, "Mouse Y" tilts the camera about X, both
/// times the look sensitivity, with the tilt held within <see cref="MinimumX"/> to <see cref="MaximumX"/> degrees.
/// </summary>
public sealed class MouseLook
{
    public float XSensitivity = 2f;
    public float YSensitivity = 2f;
    public bool clampVerticalRotation = true;
    public float MinimumX = -90f;
    public float MaximumX = 90f;
    public bool smooth;
    public float smoothTime = 5f;
    public Quaternion m_CharacterTargetRot = Quaternion.identity;
    public Quaternion m_CameraTargetRot = Quaternion.identity;

    /// <summary>Makes the look targets the body's and the camera's current local rotations.</summary>
    public void CaptureRotations(Transform body, Transform camera)
    {
        m_CharacterTargetRot = body.localRotation;
        m_CameraTargetRot = camera.localRotation;
    }

    /// <summary>One look step from the smoothed look axes.</summary>
    public void ApplyLook(Transform body, Transform camera)
    {
        float yaw = VirtualInput.GetAxis(InputNames.MouseX) * GlobalOptions.sensitivity;
        float pitch = VirtualInput.GetAxis(InputNames.MouseY) * GlobalOptions.sensitivity;
        m_CharacterTargetRot *= Quaternion.Euler(0f, yaw, 0f);
        m_CameraTargetRot *= Quaternion.Euler(-pitch, 0f, 0f);
        if (clampVerticalRotation) m_CameraTargetRot = ClampPitch(m_CameraTargetRot);
        Quaternion bodyTarget = Quaternion.Normalize(m_CharacterTargetRot), cameraTarget = Quaternion.Normalize(m_CameraTargetRot);
        if (smooth)
        {
            body.localRotation = Quaternion.Slerp(body.localRotation, bodyTarget, smoothTime * Time.deltaTime);
            camera.localRotation = Quaternion.Slerp(camera.localRotation, cameraTarget, smoothTime * Time.deltaTime);
        }
        else
        {
            body.localRotation = bodyTarget;
            camera.localRotation = cameraTarget;
        }
    }

    /// <summary>The rotation with its turn about X held within the limits; the result has w = 1 and is not normalised.</summary>
    internal Quaternion ClampPitch(Quaternion q)
    {
        q.x /= q.w;
        q.y /= q.w;
        q.z /= q.w;
        q.w = 1f;
        float angle = 2f * Mathf.Rad2Deg * MathF.Atan(q.x);
        angle = Mathf.Clamp(angle, MinimumX, MaximumX);
        q.x = MathF.Tan(0.5f * Mathf.Deg2Rad * angle);
        return q;
    }
}
