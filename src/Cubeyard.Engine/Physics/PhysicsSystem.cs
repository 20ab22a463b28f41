using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Scenes;

namespace Cubeyard.Engine.Physics;

/// <summary>Steps the physics of the active scene (and of the objects kept across loads) once per fixed step.</summary>
internal sealed class PhysicsSystem : EngineSystem
{
    protected internal override void FixedStep()
    {
        float dt = engine.Time.fixedDeltaTime;
        PhysicsWorld.Find(engine.Scenes.activeScene)?.Step(dt);
        PhysicsWorld.Find(engine.Scenes.persistentScene)?.Step(dt);
    }

    protected internal override void SceneUnloaded(Scene scene)
    {
        if (PhysicsWorld.Find(scene) is not { } world) return;
        world.HandOverMoved(scene);
        world.Dispose();
        scene.services.Remove(typeof(PhysicsWorld));
    }

    protected internal override void Shutdown()
    {
        PhysicsWorld.Find(engine.Scenes.activeScene)?.Dispose();
        PhysicsWorld.Find(engine.Scenes.persistentScene)?.Dispose();
    }
}
