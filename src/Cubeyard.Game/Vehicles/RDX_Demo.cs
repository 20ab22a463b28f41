using Cubeyard.Engine.Core;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Templates;

namespace Cubeyard.Game.Vehicles;

/// <summary>
/// Spawns one of a list of cars for a test drive: in front of the scene's car camera, on the camera's
/// heading, when there is one (and makes the camera follow it), else at the default spawn point or the origin. By default
/// every other car goes first. With <see cref="driveSpawnedCar"/> the local player drives the new car
/// at once, as a player who has just taken its driver's seat.
/// </summary>
public sealed class RDX_Demo : Behaviour
{
    public ObjectTemplate[] spawnableCars = Array.Empty<ObjectTemplate>();

    public Transform? defaultSpawnPoint;

    public bool destroyAllCars = true;

    /// <summary>Switches the new car's controls on for the local player.</summary>
    public bool driveSpawnedCar;

    /// <summary>The car spawned last, or null.</summary>
    public GameObject? currentCar { get; private set; }

    /// <summary>Creates a local copy of <c>spawnableCars[index]</c>; the index must be valid.</summary>
    public void SpawnCar(int index)
    {
        if (destroyAllCars)
            foreach (RDX_Drivetrain car in FindObjectsOfType<RDX_Drivetrain>())
                Destroy(car.gameObject);

        RDX_Camera? camera = FindObjectOfType<RDX_Camera>();
        Vector3 position = Vector3.zero;
        Quaternion rotation = Quaternion.identity;
        if (camera is not null)
        {
            position = camera.transform.position + camera.transform.forward * camera.distance;
            // The camera looks down at its car; the new car takes only its heading, so it lands on its wheels.
            rotation = Quaternion.Euler(0f, camera.transform.eulerAngles.y, 0f);
        }
        else if (defaultSpawnPoint is not null)
        {
            position = defaultSpawnPoint.position;
            rotation = defaultSpawnPoint.rotation;
        }

        GameObject spawned = Instantiate(spawnableCars[index], position, rotation);
        currentCar = spawned;
        RDX_Drivetrain? drivetrain = spawned.GetComponent<RDX_Drivetrain>();
        if (camera is not null && drivetrain is not null) camera.SetTarget(drivetrain.transform);
        if (driveSpawnedCar) spawned.GetComponent<Vehicle>()?.EnableOrDisableController(true);
    }
}
