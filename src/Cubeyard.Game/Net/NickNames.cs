using System.Globalization;
using Cubeyard.Engine.Networking;

namespace Cubeyard.Game.Net;

/// <summary>
/// The nickname limit as the player meets it: the room service counts bytes of UTF-8, so a name of
/// Latin letters may be far longer than one in Chinese or Japanese (three bytes a character).
/// </summary>
public static class NickNames
{
    /// <summary>Shown (the menu) or posted (the chat) when a typed name is longer than the service takes.</summary>
    public static string TooLong => "Nickname too long: at most " + Network.MaxNickNameBytes.ToString(CultureInfo.InvariantCulture)
        + " bytes (" + Network.MaxNickNameBytes.ToString(CultureInfo.InvariantCulture) + " Latin letters, "
        + (Network.MaxNickNameBytes / 3).ToString(CultureInfo.InvariantCulture) + " Chinese or Japanese characters)";

    /// <summary>The longest start of <paramref name="name"/> that the service takes, never ending inside a character.</summary>
    public static string Fit(string name)
    {
        TextElementEnumerator elements = StringInfo.GetTextElementEnumerator(name);
        int end = 0;
        while (elements.MoveNext())
        {
            int next = elements.ElementIndex + ((string)elements.Current).Length;
            if (!Network.NickNameFits(name[..next])) break;
            end = next;
        }
        return name[..end];
    }
}
