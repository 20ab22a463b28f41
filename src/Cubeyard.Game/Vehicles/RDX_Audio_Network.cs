using Cubeyard.Engine.Audio;
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Networking;
using Cubeyard.Engine.Timing;

namespace Cubeyard.Game.Vehicles;

/// <summary>
/// The car's engine sound, heard on every client: two looping 3D sources, the engine under load
/// (louder with the throttle) and the engine off the throttle (fading as the throttle opens), both
/// pitched by the engine speed. The driver's client sets them from its own throttle and engine
/// speed and streams both; the other clients ease towards the streamed values and start or stop the
/// sound as the car becomes occupied or empty.
/// </summary>
public sealed class RDX_Audio_Network : Behaviour, INetworkObservable
{
    private RDX_Drivetrain? drivetrain;
    private RDX_Inputs? inputs;

    /// <summary>The loop played under throttle.</summary>
    public AudioClip? engineOn;

    /// <summary>The loop played off the throttle.</summary>
    public AudioClip? engineOff;

    private AudioSource? onSource, offSource;

    public float minimumVolume = 0.1f;
    public float maximumVolume = 1f;
    public float minimumPitch = 0.75f;
    public float maximumPitch = 1.25f;

    private float receivedGas, receivedRPM;
    private float smoothedGas, smoothedRPM;
    private bool soundOn;
    private Vehicle? vehicle;
    private NetworkView? view;

    /// <summary>Whether the two engine sources exist and play.</summary>
    public bool isSoundOn => soundOn;

    /// <summary>The source of the loop under throttle, while the sound is on.</summary>
    public AudioSource? engineOnSource => onSource;

    /// <summary>The source of the loop off the throttle, while the sound is on.</summary>
    public AudioSource? engineOffSource => offSource;

    protected override void Awake()
    {
        drivetrain = GetComponent<RDX_Drivetrain>();
        inputs = GetComponent<RDX_Inputs>();
        vehicle = GetComponent<Vehicle>();
        view = GetComponentInParent<NetworkView>();
    }

    /// <summary>Starts both loops unless they already play.</summary>
    public void StartSound()
    {
        if (soundOn) return;
        SetUpEngineAudioSource();
        soundOn = true;
    }

    /// <summary>Removes both loops if they play.</summary>
    public void StopSound()
    {
        if (!soundOn) return;
        if (onSource is not null) Destroy(onSource.gameObject);
        if (offSource is not null) Destroy(offSource.gameObject);
        onSource = offSource = null;
        soundOn = false;
    }

    /// <summary>Creates the two looping 3D sources at the car's origin, both playing.</summary>
    public void SetUpEngineAudioSource()
    {
        onSource = CreateSource("Engine On AudioSource", engineOn);
        offSource = CreateSource("Engine Off AudioSource", engineOff);
    }

    private AudioSource CreateSource(string name, AudioClip? clip)
    {
        var child = new GameObject(name);
        child.transform.SetParent(transform, false);
        AudioSource source = child.AddComponent<AudioSource>();
        source.clip = clip;
        source.loop = true;
        source.spatialBlend = 1f;
        source.Play();
        return source;
    }

    protected override void Update()
    {
        float gas, rpm;
        if (view is null || view.IsMine)
        {
            gas = inputs?.gas ?? 0f;
            rpm = drivetrain?.engineRPM ?? 0f;
        }
        else
        {
            float ease = Time.deltaTime * 9f;
            smoothedGas = Mathf.Lerp(smoothedGas, receivedGas, ease);
            smoothedRPM = Mathf.Lerp(smoothedRPM, receivedRPM, ease);
            gas = smoothedGas;
            rpm = smoothedRPM;
        }
        if (!soundOn || onSource is null || offSource is null) return;
        float maxRpm = drivetrain?.maximumEngineRPM ?? 7000f;
        onSource.volume = Mathf.Lerp(minimumVolume, maximumVolume, gas);
        offSource.volume = Mathf.Lerp(maximumVolume, 0f, gas);
        onSource.pitch = Mathf.Lerp(minimumPitch, maximumPitch, rpm / maxRpm);
        offSource.pitch = onSource.pitch;
    }

    /// <summary>Streams the driver's throttle and engine speed; a reader starts the sound when the car is occupied and stops it when it is empty.</summary>
    public void OnSerializeView(NetworkStream stream, NetworkMessageInfo info)
    {
        if (stream.IsWriting)
        {
            stream.SendNext(inputs?.gas ?? 0f);
            stream.SendNext(drivetrain?.engineRPM ?? 0f);
            return;
        }
        receivedGas = stream.ReceiveNext(receivedGas);
        receivedRPM = stream.ReceiveNext(receivedRPM);
        bool occupied = vehicle is not null && vehicle.PlayersInVehicle();
        if (soundOn && !occupied) StopSound();
        else if (!soundOn && occupied) StartSound();
    }
}
