using Cubeyard.Engine.Hosting;
using Cubeyard.Game.Content.Scenes;

namespace Cubeyard.Game.Content.Templates;

/// <summary>Registers the vehicle templates and the car's test-drive scene; the art must be registered first.</summary>
public static class VehicleContent
{
    public static void Register(GameEngine engine)
    {
        CarTemplate.Register(engine);
        AnimalTemplates.Register(engine);
        CarTestDrive.Register(engine);
    }
}
