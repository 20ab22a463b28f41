/*
 * Checks how a save's map text becomes a ground texture number and how a missing folder is made.
 * The parser reports failure by returning false with texture 0 and a message, without throwing.
 * The folder test works on the real disk and removes what it made.
 */
using Cubeyard.Game.Persist;

namespace Cubeyard.Game.Tests.Persist;

public class GameFunctionsTests
{
    [Theory]
    [InlineData("Texture0", 0)]
    [InlineData("Texture3", 3)]
    [InlineData("Texture10", 10)]
    [InlineData("Texture015", 15)]
    public void The_ground_texture_is_the_number_after_Texture(string map, int texture)
    {
        // Leading zeros are accepted, so "Texture015" reads as 15.
        Assert.True(GameFunctions.GetCurrentTextureFromSave(map, out int read, out string problem));
        Assert.Equal(texture, read);
        Assert.Equal("", problem);
    }

    [Theory]
    [InlineData("Desert")]
    [InlineData("Texture")]
    [InlineData("TextureX")]
    [InlineData("Texture-1")]
    [InlineData("Texture 3")]
    [InlineData("Texture3.5")]
    [InlineData("Texture99999999999")]
    [InlineData("texture3")]
    [InlineData("Brick3")]
    [InlineData("")]
    public void Any_other_map_text_fails_with_a_message_and_throws_nothing(string map)
    {
        // The prefix is case-sensitive and only digits may follow it; 99999999999 has digits only
        // but overflows an int.
        Assert.False(GameFunctions.GetCurrentTextureFromSave(map, out int texture, out string problem));
        Assert.Equal(0, texture);
        Assert.Contains("cannot be started", problem);
    }

    [Fact]
    public void A_missing_folder_is_created_and_its_path_returned()
    {
        string path = Path.Combine(Path.GetTempPath(), "cubeyard-dir-" + Guid.NewGuid().ToString("N"), "a", "b");
        try
        {
            Assert.Equal(path, GameFunctions.CreateDirectoryIfNotExists(path));
            Assert.True(Directory.Exists(path));
            // A second call finds the folder in place and must return the same path.
            Assert.Equal(path, GameFunctions.CreateDirectoryIfNotExists(path));
        }
        finally
        {
            // Two levels up from "b" is the uniquely named folder, so "a" goes with it.
            Directory.Delete(Path.GetDirectoryName(Path.GetDirectoryName(path))!, recursive: true);
        }
    }
}
