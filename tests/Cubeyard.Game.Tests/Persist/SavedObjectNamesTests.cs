/*
 * Pins how scene objects and save elements are matched by name. Saving cuts an object's name down
 * to its base name, and loading picks a kind and a template path from the element's name.
 */
using Cubeyard.Game.Persist;

namespace Cubeyard.Game.Tests.Persist;

public class SavedObjectNamesTests
{
    [Theory]
    [InlineData("MechanismDoor(Clone)", "MechanismDoor")]
    [InlineData("Blockx2x1x(Clone)(Clone)", "Blockx2x1x")]
    [InlineData("VehicleHorse", "VehicleHorse")]
    [InlineData("(Clone)", "")]
    [InlineData("", "")]
    public void An_object_is_saved_under_its_name_up_to_the_first_bracket(string objectName, string baseName)
    {
        // Cutting at the first bracket removes repeated "(Clone)" endings in one go; a name that
        // starts with a bracket becomes empty.
        Assert.Equal(baseName, SavedObjectNames.ObjectBaseName(objectName));
    }

    [Theory]
    [InlineData("Blockx1x1x", SavedObjectKind.Block, "Blocks/Blockx1x1x")]
    [InlineData("Blockx4x1x4x90", SavedObjectKind.Block, "Blocks/Blockx4x1x4x90")]
    [InlineData("VehicleHorse", SavedObjectKind.Vehicle, "Vehicles/VehicleHorse")]
    [InlineData("MechanismSign", SavedObjectKind.Mechanism, "Mechanism/MechanismSign")]
    // The words are looked for anywhere, Block first, then Vehicle, then Mechanism.
    [InlineData("OldBlock", SavedObjectKind.Block, "Blocks/OldBlock")]
    [InlineData("MechanismBlock", SavedObjectKind.Block, "Blocks/MechanismBlock")]
    [InlineData("MechanismVehicle", SavedObjectKind.Vehicle, "Vehicles/MechanismVehicle")]
    [InlineData("Tree", SavedObjectKind.None, null)]
    [InlineData("block", SavedObjectKind.None, null)]
    [InlineData("Texture3", SavedObjectKind.None, null)]
    public void An_element_finds_its_template_from_the_kind_word_in_its_name(string element, SavedObjectKind kind, string? path)
    {
        // Both answers come from the same name and must agree: a name without a kind word, or with
        // it in lower case like "block", gives None and a null path.
        Assert.Equal(kind, SavedObjectNames.KindOf(element));
        Assert.Equal(path, SavedObjectNames.TemplatePath(element));
    }
}
