using Cubeyard.Engine.Core;
using Cubeyard.Engine.Logging;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Physics;
using Cubeyard.Engine.Timing;

namespace Cubeyard.Game.Vehicles;

/// <summary>
/// One wheel of a car: owns the physics wheel collider on its object, measures the wheel's ground
/// speed each physics step for the drivetrain, and moves, steers and spins the visible wheel model,
/// which it hangs on a pivot of its own so the model's camber stays apart from the spin.
/// </summary>
public sealed class RDX_Wheel : Behaviour
{
    private WheelCollider? wheelColliderValue;
    private Rigidbody? rigid;
    private RDX_Drivetrain? drivetrain;
    private Transform? pivot;
    private float spinAngle;

    /// <summary>The visible wheel; it is moved under a pivot object when the wheel wakes.</summary>
    public Transform? wheelModel;

    /// <summary>Degrees the model leans about its rolling direction.</summary>
    public float camber;

    /// <summary>The physics wheel on this object, found on first read when not set.</summary>
    public WheelCollider? wheelCollider
    {
        get => wheelColliderValue ??= GetComponent<WheelCollider>();
        set => wheelColliderValue = value;
    }

    /// <summary>Whether the wheel touched the ground in the last physics step.</summary>
    public bool isGrounded { get; private set; }

    /// <summary>The wheel's revolutions per minute in the last physics step.</summary>
    public float wheelRPM { get; private set; }

    /// <summary>
    /// Roughly the speed of the tyre's tread in km/h, measured each physics step: forward positive,
    /// reading up to a quarter low while the tyre slips under braking.
    /// </summary>
    public float wheelSpeed { get; internal set; }

    /// <summary>The pivot the model hangs on, or null before the wheel woke with a model.</summary>
    public Transform? modelPivot => pivot;

    protected override void Awake()
    {
        rigid = GetComponentInParent<Rigidbody>();
        drivetrain = GetComponentInParent<RDX_Drivetrain>();
        WheelCollider? wheel = wheelCollider;
        if (wheel is not null && rigid is not null) wheel.mass = rigid.mass / 25f;
        if (wheelModel is null)
        {
            string car = drivetrain?.gameObject.name ?? rigid?.gameObject.name ?? transform.root.name;
            Debug.LogError(gameObject.name + " wheel of the " + car + " is missing wheel model. This wheel is disabled");
            enabled = false;
            return;
        }
        // The pivot takes the model's place; the model keeps only its spin and camber inside it.
        var pivotObject = new GameObject(wheelModel.name + " Pivot");
        pivot = pivotObject.transform;
        pivot.SetParent(wheelModel.parent, false);
        pivot.SetPositionAndRotation(wheelModel.position, wheelModel.rotation);
        wheelModel.SetParent(pivot, true);
        wheelModel.localPosition = Vector3.zero;
    }

    protected override void FixedUpdate()
    {
        if (drivetrain is null || !drivetrain.enabled || wheelCollider is not { } wheel) return;
        bool grounded = wheel.GetGroundHit(out WheelHit hit);
        isGrounded = grounded;
        wheelRPM = wheel.rpm;
        float slipFactor = Mathf.Lerp(1f, 0.75f, Mathf.Clamp01(grounded ? hit.forwardSlip : 0f));
        wheelSpeed = wheelRPM * wheel.radius / 2.8f * slipFactor * drivetrain.transform.lossyScale.y;
    }

    protected override void Update()
    {
        if (drivetrain is null || wheelCollider is null)
        {
            enabled = false;
            return;
        }
        if (!drivetrain.enabled || pivot is null || wheelModel is null) return;
        WheelCollider wheel = wheelCollider;
        Transform t = wheel.transform;
        float scale = t.localScale.y;
        Vector3 centre = t.TransformPoint(wheel.center);
        Vector3 up = t.up;
        float reach = (wheel.suspensionDistance + wheel.radius) * scale;
        if (Physics.Raycast(centre, -up, out RaycastHit hit, reach, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)
            && !hit.transform.IsChildOf(rigid is not null ? rigid.transform : transform.root))
        {
            pivot.position = hit.point + up * (wheel.radius * scale);
        }
        else
        {
            // In the air the wheel eases down to hang at full extension.
            Vector3 hanging = centre - up * (wheel.suspensionDistance * scale);
            pivot.position = Vector3.Lerp(pivot.position, hanging, Time.deltaTime * 10f);
        }
        spinAngle = (spinAngle + wheel.rpm * 6f * Time.deltaTime) % 360f;
        pivot.rotation = t.rotation * Quaternion.Euler(0f, wheel.steerAngle, camber);
        wheelModel.localRotation = Quaternion.Euler(spinAngle, 0f, 0f);
    }
}
