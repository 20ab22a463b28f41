using Cubeyard.Engine.Core;

namespace Cubeyard.Engine.Audio;

/// <summary>Marks where sounds are heard from; the window uses the main camera when there is none.</summary>
public sealed class AudioListener : Behaviour
{
}
