/*
 * Checks which names players may give their saves. ProblemWithSaveName judges the name as typed
 * and ProblemWithFileName the name with its extension; both return null for a good name and
 * otherwise a text with the reason. Most cases go through both, so that the two checks agree.
 */
using Cubeyard.Game.Persist;

namespace Cubeyard.Game.Tests.Persist;

public class SaveNamesTests
{
    /// <summary>
    /// A backslash is reported under the same reason as "/". Device names match in any case, with a
    /// trailing space, and by the part before a dot, so "aux.old" is refused; "console" and "COM10"
    /// further down are accepted, since the match is on the whole word.
    /// </summary>
    [Theory]
    [InlineData("../escape", "\"/\"")]
    [InlineData("..", "\"..\"")]
    [InlineData("a..b", "\"..\"")]
    [InlineData("sub/world", "\"/\"")]
    [InlineData("sub\\world", "\"/\"")]
    [InlineData("/etc/passwd", "\"/\"")]
    [InlineData("C:world", "\":\"")]
    [InlineData("what?", "\"?\"")]
    [InlineData("a*b", "\"*\"")]
    [InlineData("<b>", "\"<\"")]
    [InlineData("pipe|", "\"|\"")]
    [InlineData("quote\"", "\"\"\"")]
    [InlineData("tab\there", "control characters")]
    [InlineData("nul\0", "control characters")]
    [InlineData("CON", "device name")]
    [InlineData("con", "device name")]
    [InlineData("Lpt1", "device name")]
    [InlineData("nul ", "device name")]
    [InlineData("aux.old", "device name")]
    public void Names_that_would_leave_the_saves_folder_or_that_a_file_system_refuses_are_refused_with_a_reason(string name, string reason)
    {
        string? problem = SaveNames.ProblemWithSaveName(name);
        Assert.NotNull(problem);
        Assert.Contains(reason, problem);
        // Adding the extension must not hide the problem: "CON.xml" is as bad as "CON".
        Assert.NotNull(SaveNames.ProblemWithFileName(name + ".xml"));
    }

    [Fact]
    public void A_lone_surrogate_is_refused_and_a_whole_pair_accepted()
    {
        // Built here: test case data would turn a lone surrogate into a replacement character.
        Assert.Contains("broken characters", SaveNames.ProblemWithSaveName("broken" + (char)0xD800 + "x"));
        Assert.Contains("broken characters", SaveNames.ProblemWithFileName("end" + (char)0xDC00));
        Assert.Null(SaveNames.ProblemWithSaveName("pair" + (char)0xD83D + (char)0xDE00));
    }

    [Fact]
    public void Overlong_names_are_refused_in_characters_and_in_bytes()
    {
        Assert.Null(SaveNames.ProblemWithSaveName(new string('a', SaveNames.MaxNameLength)));
        // The limit itself is allowed; one character more is refused.
        Assert.Contains("at most 100", SaveNames.ProblemWithSaveName(new string('a', SaveNames.MaxNameLength + 1)));
        // 90 characters of three bytes each make a file name longer than file systems take.
        Assert.Contains("too long", SaveNames.ProblemWithSaveName(new string('世', 90)));
        Assert.Contains("too long", SaveNames.ProblemWithFileName(new string('a', 300) + ".xml"));
    }

    [Theory]
    [InlineData("My house")]
    [InlineData("")]
    [InlineData("Мой дом 2")]
    [InlineData("B.old")]
    [InlineData("console")]
    [InlineData("COM10")]
    [InlineData("castle 🏰")]
    [InlineData(".hidden")]
    public void Ordinary_names_are_accepted(string name)
    {
        Assert.Null(SaveNames.ProblemWithSaveName(name));
        Assert.Null(SaveNames.ProblemWithFileName(name + ".xml"));
    }

    [Fact]
    public void A_file_name_must_name_something()
    {
        // An empty save name is fine because its file is still called ".xml", while an empty file
        // name leaves nothing to open.
        Assert.NotNull(SaveNames.ProblemWithFileName(""));
        Assert.Null(SaveNames.ProblemWithSaveName(""));
    }
}
