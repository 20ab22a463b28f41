using System.Text.Json;
using Cubeyard.Engine.Logging;

namespace Cubeyard.Game.Menu;

/// <summary>
/// The address of the game's community page, read from <c>menu.json</c> in the config folder
/// (<c>{ "groupPage": "https://example.org/cubeyard" }</c>). Without it the menu offers no page.
/// </summary>
public static class GroupPage
{
    public const string FileName = "menu.json";

    /// <summary>The configured web address, or empty text when there is none (or it is not an http or https address).</summary>
    public static string Address(string configFolder)
    {
        string file = Path.Combine(configFolder, FileName);
        try
        {
            if (!File.Exists(file)) return "";
            using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(file));
            if (doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty("groupPage", out JsonElement page)
                && page.ValueKind == JsonValueKind.String
                && Uri.TryCreate(page.GetString(), UriKind.Absolute, out Uri? uri)
                && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
                return uri.AbsoluteUri;
            Debug.LogWarning($"{FileName}: \"groupPage\" is not an http or https address.");
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"{file} could not be read: {e.Message}");
        }
        return "";
    }
}
