/*
 * Ties the written protocol notes and the printed version line to the constants in the code.
 * NotesPath finds the notes in the checkout that the tests run from.
 */
using System.Text.RegularExpressions;

namespace Cubeyard.Net.Tests;

public class ProtocolNotesTests
{
    /// <summary>
    /// Climbs from the test's output folder until a folder holds the solution file; Parent is null
    /// above the root, which ends the loop in the exception.
    /// </summary>
    private static string NotesPath()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Cubeyard.slnx"))) return Path.Combine(dir.FullName, "src", "Cubeyard.Net", "Protocol.md");
        throw new FileNotFoundException("The tests do not run from a checkout: the protocol notes cannot be found.");
    }

    [Fact]
    public void The_notes_name_the_protocol_version_the_code_speaks()
    {
        // Multiline lets ^ match at any line start, and the digits must be followed by a space.
        Match stated = Regex.Match(File.ReadAllText(NotesPath()), @"^Protocol version: (\d+) ", RegexOptions.Multiline);
        Assert.True(stated.Success, "The protocol notes do not say which protocol version they describe.");
        Assert.Equal(Protocol.Version.ToString(System.Globalization.CultureInfo.InvariantCulture), stated.Groups[1].Value);
    }

    [Fact]
    public void The_build_version_carries_no_build_metadata_and_is_what_version_lines_print()
    {
        // The pattern has no plus sign, which starts build metadata in a semantic version:
        // 1.2.3-4-gabcdef0 passes, 1.2.3+abc fails.
        Assert.Matches(@"^[0-9][0-9A-Za-z.\-]*$", BuildVersion.Text);
        Assert.Equal($"Cubeyard {BuildVersion.Text} (protocol {Protocol.Version})", BuildVersion.Describe("Cubeyard"));
    }
}
