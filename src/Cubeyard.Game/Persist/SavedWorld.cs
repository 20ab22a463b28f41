namespace Cubeyard.Game.Persist;

/// <summary>
/// A world as it is kept in a save file: the map text naming the ground texture (the root
/// element, "Texture" followed by the index) and the saved objects in file order.
/// </summary>
public sealed class SavedWorld
{
    public const string MapPrefix = "Texture";

    /// <summary>The root element's name. Always a valid element name.</summary>
    public string map { get; }

    public List<SavedObject> objects { get; }

    /// <summary>A world on the given ground texture, with no objects yet.</summary>
    public SavedWorld(int groundTexture) : this(MapPrefix + groundTexture.ToString(System.Globalization.CultureInfo.InvariantCulture), new List<SavedObject>()) { }

    internal SavedWorld(string map, List<SavedObject> objects)
    {
        this.map = map;
        this.objects = objects;
    }
}
