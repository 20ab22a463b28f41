namespace Cubeyard.Game.Persist;

/// <summary>A saved object that loading will create from the template at <see cref="templatePath"/>.</summary>
public readonly record struct PlannedObject(SavedObject saved, SavedObjectKind kind, string templatePath);
