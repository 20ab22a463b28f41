/*
 * Fills an engine with the templates, scenes and assets the game looks up by path, then proves
 * that the set is complete. Register enters the engine, runs the registrations in turn and calls
 * Missing, which tests the names from RequiredPaths against the registry of the current engine. If
 * a name has neither a template nor an asset, registration ends in an exception carrying the list,
 * so a gap shows at start-up and not when the path is first used. New content that is looked up by
 * name needs an entry in RequiredPaths to be covered by this check.
 */
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Templates;
using Cubeyard.Game.Content.Art;
using Cubeyard.Game.Content.Scenes;
using Cubeyard.Game.Content.Templates;
using Cubeyard.Game.Core;
using Cubeyard.Game.Shared;

namespace Cubeyard.Game.Content;

/// <summary>Registers the game's scenes, templates and assets with an engine, the art first.</summary>
public static class GameContent
{
    public static void Register(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        // Missing reads GameEngine.Current, so the check at the end has to stay inside this scope
        // together with the registrations.
        using (engine.Enter())
        {
            ArtLibrary.Register(engine);
            SettingsPanel.Register(engine);
            GameLayers.Setup(engine);
            VehicleContent.Register(engine);
            IconTemplates.Register(engine);
            BlockTemplates.Register(engine);
            MechanismTemplates.Register(engine);
            HitEffectTemplates.Register(engine);
            PlayerTemplate.Register(engine);
            PlayerListHud.Register(engine);
            HudTemplate.Register(engine);
            OtherTemplates.Register(engine);
            SaveTemplates.Register(engine);
            CreativeMapScene.Register(engine);
            KickScene.Register(engine);
            MenuScene.Register(engine);
            // ToList runs the lazy query once, here, after the last registration; the count and
            // the exception then use the same result.
            List<string> missing = Missing().ToList();
            if (missing.Count > 0) throw ResourcePaths.Missing(missing);
        }
    }

    /// <summary>
    /// Every resource path the game asks for by name: the fixed templates, every block shape and its
    /// quarter-turned variant, every preview, vehicle and mechanism, every catalogue item's icon, every
    /// block shape's icon, and the generated art.
    /// </summary>
    public static IEnumerable<string> RequiredPaths()
    {
        yield return ResourcePaths.Player;
        yield return ResourcePaths.Hud;
        yield return ResourcePaths.BlockBreakEffect;
        yield return ResourcePaths.BlockBreakPiece;
        yield return ResourcePaths.GunHitEffect;
        yield return ResourcePaths.PickaxeHitEffect;
        yield return ResourcePaths.FreeCamera;
        yield return ResourcePaths.ChatLine;
        yield return ResourcePaths.CreativeSlot;
        yield return ResourcePaths.SettingsPanel;
        yield return ResourcePaths.PlayerListRow;
        yield return ResourcePaths.SavesList;
        yield return ResourcePaths.LoadButton;
        yield return ResourcePaths.SaveMenu;
        yield return ResourcePaths.ServerButton;
        yield return ResourcePaths.PageSwitch;
        foreach (string preview in ResourcePaths.Previews) yield return preview;
        foreach (BuildType type in Enum.GetValues<BuildType>())
        {
            // Doors and signs are left out of the whole loop body, so neither shape icons nor
            // block templates are demanded for them.
            if (type is BuildType.Door or BuildType.Sign) continue;
            // One icon for each pair of shape and material: a new block texture adds a required
            // icon for each shape that passes the test above.
            for (int material = 0; material < BlockTextures.names.Count; material++) yield return ResourcePaths.ShapeIcon(type, material);
            yield return ResourcePaths.Block(ResourcePaths.BlockName(type));
            if (BlockShape.HasQuarterVariant(type)) yield return ResourcePaths.Block(ResourcePaths.BlockName(type, quarterVariant: true));
        }
        foreach (Item item in ItemDatabase.Catalogue())
        {
            yield return ResourcePaths.Icon(item.name!);
            if (item.type == ItemType.Vehicle)
            {
                yield return ResourcePaths.Vehicle(item.name!);
                // The space template's path is derived from the vehicle's path, not from the
                // item's name, so the two must be registered as a pair.
                yield return ResourcePaths.VehicleSpace(ResourcePaths.Vehicle(item.name!));
            }
            if (item.type == ItemType.Mechanism) yield return ResourcePaths.Mechanism(item.name!);
        }
        yield return ResourcePaths.BlockMaterialList;
        for (int i = 0; i < BlockTextures.names.Count; i++)
        {
            yield return ResourcePaths.BlockTexture(i);
            yield return ResourcePaths.BlockMaterial(i);
            yield return ResourcePaths.BlockSprite(i);
        }
        for (int i = 0; i < SkinTextures.Count; i++)
        {
            yield return ResourcePaths.Skin(i);
            yield return ResourcePaths.SkinMaterial(i);
        }
        yield return ResourcePaths.ItemsMaterial;
        yield return ResourcePaths.AnimalsMaterial;
        yield return ResourcePaths.CarMaterial;
        yield return ResourcePaths.CarGlassMaterial;
        yield return ResourcePaths.CarLightsMaterial;
        yield return ResourcePaths.MechanismsMaterial;
        foreach (string sound in GameSounds.names) yield return ResourcePaths.Sound(sound);
    }

    /// <summary>The required paths that the current engine has neither a template nor an asset for.</summary>
    public static IEnumerable<string> Missing()
    {
        TemplateRegistry registry = GameEngine.Current.Templates;
        // A path passes if either lookup finds it. The registry is taken when Missing is called,
        // but the lookups run when the result is enumerated, so a caller that holds on to the
        // query sees later registrations too.
        return RequiredPaths().Distinct().Where(p => registry.Find(p) is null && registry.FindAsset<object>(p) is null);
    }
}
