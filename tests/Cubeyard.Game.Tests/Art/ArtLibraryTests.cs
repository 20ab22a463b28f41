/*
 * Checks that the art library publishes its blocks, skins, model materials and sounds under the
 * resource paths that game code loads from, and that models depend on it. The tests create a
 * TestHost and pass its engine to ArtLibrary.Register, then read back through Resources or through
 * the library's own lookups. Registration has to come first: a model built before it throws. The
 * library belongs to one engine, so the two-host test enters each engine in turn to see which
 * library is current.
 */
using Cubeyard.Engine.Audio;
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Rendering;
using Cubeyard.Engine.Templates;
using Cubeyard.Game.Content.Art;
using Cubeyard.Game.Shared;

namespace Cubeyard.Game.Tests.Art;

public class ArtLibraryTests
{
    [Fact]
    public void Registering_puts_every_asset_under_its_documented_path()
    {
        using var host = new TestHost();
        ArtLibrary art = ArtLibrary.Register(host.engine);

        // Assert.Same compares references, so an equal but separately built copy under the path
        // would fail here and in the loops below.
        Assert.Same(art.blocks, Resources.Load<BlockMaterials>(ResourcePaths.BlockMaterialList));
        for (int i = 0; i < 16; i++)
        {
            Assert.Same(art.blocks.textures[i], Resources.Load<Texture2D>("Textures/Blocks/" + i));
            Assert.Same(art.blocks.materials[i], Resources.Load<Material>("Materials/Blocks/" + i));
            Assert.Same(art.blocks.sprites[i], Resources.Load<Sprite>("Sprites/Materials/" + i));
        }
        for (int i = 0; i < 3; i++)
        {
            Assert.Same(art.skinTextures[i], Resources.Load<Texture2D>("Skins/" + i));
            Material skin = Resources.Load<Material>("Materials/Skins/" + i)!;
            // The material and its texture are checked together, because a skin material that drew
            // another skin's texture would still pass the path checks alone.
            Assert.Same(art.skins[i], skin);
            Assert.Same(art.skinTextures[i], skin.mainTexture);
        }
        Assert.Same(art.items, Resources.Load<Material>("Materials/Models/Items"));
        Assert.Same(art.animals, Resources.Load<Material>("Materials/Models/Animals"));
        Assert.Same(art.car, Resources.Load<Material>("Materials/Models/Car"));
        Assert.Same(art.mechanisms, Resources.Load<Material>("Materials/Models/Mechanisms"));
        Assert.Equal(RenderMode.Transparent, Resources.Load<Material>("Materials/Models/CarGlass")!.renderMode);
        Assert.True(Resources.Load<Material>("Materials/Models/CarLights")!.emission > 0f);
        foreach (string name in GameSounds.names)
            Assert.Same(art.sounds[name], Resources.Load<AudioClip>("Sounds/" + name));
        // Registering art publishes resources only. Templates are registered separately, as the
        // horse template is in the last test.
        Assert.Empty(host.engine.Templates.all);
    }

    [Fact]
    public void Each_engine_builds_its_art_once_and_keeps_it_to_itself()
    {
        using var first = new TestHost();
        using var second = new TestHost();
        ArtLibrary a = ArtLibrary.Register(first.engine);
        // A second call on the same engine returns the first library instead of building another,
        // so repeated registration is harmless to references already held.
        Assert.Same(a, ArtLibrary.Register(first.engine));
        Assert.Same(a, ArtLibrary.Of(first.engine));
        Assert.Null(ArtLibrary.Of(second.engine));
        ArtLibrary b = ArtLibrary.Register(second.engine);
        Assert.NotSame(a.blocks.materials[0], b.blocks.materials[0]);
        // The second library was registered last, so a current that merely remembered the latest
        // registration would pass here and fail on the next line.
        using (second.engine.Enter()) Assert.Same(b, ArtLibrary.current);
        using (first.engine.Enter()) Assert.Same(a, ArtLibrary.current);
    }

    [Fact]
    public void Building_a_model_before_the_art_is_registered_says_what_is_missing()
    {
        using var host = new TestHost();
        var e = Assert.Throws<InvalidOperationException>(() => CarModel.Build(new GameObject("Car").transform));
        Assert.Contains("ArtLibrary.Register", e.Message);
    }

    [Fact]
    public void Models_build_inside_templates_the_way_the_game_uses_them()
    {
        // The callback registers the art before the template whose builder needs it, and
        // AnimalModels.BuildHorse fills the template's root object.
        using var host = new TestHost(engine =>
        {
            ArtLibrary.Register(engine);
            engine.Templates.Register("Vehicles/VehicleHorse", root => AnimalModels.BuildHorse(root.transform));
        });
        GameObject horse = EngineObject.Instantiate(Resources.Load("Vehicles/VehicleHorse")!, Engine.Mathematics.Vector3.zero, Engine.Mathematics.Quaternion.identity);
        host.Step();
        // The path proves that the nested hierarchy survives instantiation, since Find walks from
        // Body through SaddleMount to Seat by name.
        Assert.NotNull(horse.transform.Find("Body/SaddleMount/Seat"));
        Assert.True(horse.GetComponentsInChildren<MeshRenderer>().Length > 10);
    }
}
