namespace Cubeyard.Engine.Core;

/// <summary>Told whenever the world pose of a transform it listens to changes, also through a parent.</summary>
internal interface IPoseListener
{
    void PoseChanged();
}
