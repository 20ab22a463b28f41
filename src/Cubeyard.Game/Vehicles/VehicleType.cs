namespace Cubeyard.Game.Vehicles;

/// <summary>The kind of a vehicle; the camera chosen for its driver and what a save keeps of it depend on it.</summary>
public enum VehicleType
{
    Car = 0,
    DriveAnimal = 1,
}
