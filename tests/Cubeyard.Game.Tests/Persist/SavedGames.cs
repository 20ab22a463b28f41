using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Networking;
using Cubeyard.Engine.Templates;
using Cubeyard.Game.Persist;
using Cubeyard.Game.Tests.Support;
using Cubeyard.Game.Vehicles;

namespace Cubeyard.Game.Tests.Persist;

/// <summary>Save files put into a host's saves folder, and game scenes that start on them.</summary>
internal static class SavedGames
{
    /// <summary>A ridden animal for the tests, until the real ones exist: a vehicle of the animal kind with a body to turn.</summary>
    public const string TestAnimal = "VehicleTestAnimal";

    /// <summary>Writes a file into the running engine's saves folder.</summary>
    public static void Put(string fileName, byte[] content)
        => File.WriteAllBytes(Path.Combine(GameFunctions.CreateDirectoryIfNotExists(GameFunctions.GetSavesDirectory()), fileName), content);

    public static void Put(string fileName, string xml) => Put(fileName, System.Text.Encoding.UTF8.GetBytes(xml));

    public static byte[] Read(string fileName) => File.ReadAllBytes(Path.Combine(GameFunctions.GetSavesDirectory(), fileName));

    public static string ReadText(string fileName) => File.ReadAllText(Path.Combine(GameFunctions.GetSavesDirectory(), fileName));

    public static bool Exists(string fileName) => File.Exists(Path.Combine(GameFunctions.GetSavesDirectory(), fileName));

    /// <summary>Single play that starts on a save, as the single-play list starts it.</summary>
    public static GameSession StartOn(string fileName, byte[] content, Action<TestHost>? more = null) => new(host =>
    {
        Put(fileName, content);
        SaveSettings.ChooseSaveFile(fileName);
        more?.Invoke(host);
    });

    public static GameSession StartOn(string fileName, string xml, Action<TestHost>? more = null) => StartOn(fileName, System.Text.Encoding.UTF8.GetBytes(xml), more);

    public static SaveAndLoad saveAndLoad => GameObject.FindWithTag("GameManager")!.GetComponent<SaveAndLoad>()!;

    public static void RegisterTestAnimal(GameEngine engine) => engine.Templates.Register("Vehicles/" + TestAnimal, root =>
    {
        root.tag = "Vehicle";
        root.AddComponent<NetworkView>();
        new GameObject(SaveAndLoad.AnimalBody).transform.SetParent(root.transform, false);
        var animal = root.AddComponent<Vehicle>();
        animal.vehicle_type = VehicleType.DriveAnimal;
        animal.players = new List<int> { 0 };
    });

    /// <summary>The objects of the scene with a tag, at the top level.</summary>
    public static GameObject[] TopLevel(string tag) => GameObject.FindGameObjectsWithTag(tag).Where(g => g.transform.parent is null).ToArray();

    public static ObjectTemplate Template(string path) => Resources.Load(path) ?? throw new InvalidOperationException($"No template \"{path}\".");
}
