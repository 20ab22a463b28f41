/*
 * Compares three ways of reading the same bytes: the direct reader, the XML reader, and
 * WorldFile.Read, which callers use. Each case states whether the direct reader should take the
 * file; whatever it decides, Read must end with the XML reader's result. Failure counts as a
 * result too, so a file that the XML reader refuses has to be refused by Read and by the listing.
 * Worlds are compared down to the bits of their floats.
 */
using System.Text;
using System.Xml;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Game.Persist;

namespace Cubeyard.Game.Tests.Persist;

/// <summary>
/// The direct reader must give exactly what the XML reader gives for every file it takes, take the
/// files the game writes, and leave everything else (including every malformed file) to the XML reader.
/// </summary>
public class WorldFileFastReaderTests
{
    /// <summary>
    /// Uses the game's own writer, so these cases follow the real output format if that ever
    /// changes.
    /// </summary>
    private static byte[] Written(params SavedObject[] objects)
    {
        var world = new SavedWorld(4);
        world.objects.AddRange(objects);
        using var stream = new MemoryStream();
        WorldFile.Write(world, stream);
        return stream.ToArray();
    }

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// Each row holds a label for failure messages, the file, and whether the direct reader should
    /// take it. False does not mean the file is bad: a comment, a declaration or single quotes are
    /// valid XML that is merely left to the XML reader. Malformed numbers do not disqualify a file,
    /// so "abc" and "1e40" stay in the direct form and must give the same values in both readers.
    /// In the name length rows the leading B or P counts too: one letter plus MaxNameLength - 1 is
    /// exactly the limit, and one more x goes past it.
    /// </summary>
    public static TheoryData<string, byte[], bool> Files => new()
    {
        { "written blocks, vehicles and doors", Written(
            new SavedObject("Blockx2x1x90", new Vector3(-120f, 27f, 246f), new Vector3(0f, 270f, 0f)) { texture = 15 },
            new SavedObject("Blockx1x1x", new Vector3(0.1f, -0f, 1E-05f), new Vector3(359.99f, 0.5f, -0f)) { texture = 0 },
            new SavedObject("VehicleHorse", new Vector3(12.5f, -3f, 1e7f), new Vector3(350f, 90f, 0f)) { animalHeading = 135.5f },
            new SavedObject("MechanismDoor", new Vector3(4f, 0.5f, 4f), new Vector3(0f, 270f, 0f))), true },
        { "written sign in any script", Written(new SavedObject("MechanismSign", Vector3.zero, Vector3.zero) { signText = "Привет, мир ✓ 😀 'q'", signColor = 3 }), true },
        { "written empty world", Written(), true },
        { "empty root with an end tag and spacing", Utf8("\r\n <Texture1 >\n\t</Texture1 >\n"), true },
        { "unknown attributes and numbers in every form", Utf8(
            "<Texture0><Blockx1x1x Foo=\"bar\" Px=\" 4 \" Py=\"12,5\" Pz=\"1e40\" Rx=\"-0\" Ry=\"abc\" Rz=\"\" T=\" -3 \" Color=\"99999999999\" LRy=\"2.5\"/>" +
            $"<Blockx1x1x Px=\"0.{new string('0', 150)}1\" Py=\"{new string('0', 100)}7,5\" T=\"{new string('0', 100)}42\" /></Texture0>"), true },
        { "sign text with a reference", Written(new SavedObject("MechanismSign", Vector3.zero, Vector3.zero) { signText = "Tom & Jerry" }), false },
        { "sign text with a line break", Written(new SavedObject("MechanismSign", Vector3.zero, Vector3.zero) { signText = "two\nlines" }), false },
        { "character reference in a number", Utf8("<Texture0><Blockx1x1x Px=\"&#49;2\" /></Texture0>"), false },
        { "number past ASCII", Utf8("<Texture0><Blockx1x1x Px=\"１\" /></Texture0>"), false },
        { "declaration", Utf8("<?xml version=\"1.0\"?><Texture0><Blockx1x1x Px=\"1\" /></Texture0>"), false },
        { "byte order mark", [0xEF, 0xBB, 0xBF, .. Utf8("<Texture0><Blockx1x1x Px=\"1\" /></Texture0>")], false },
        { "comment", Utf8("<Texture0><!-- x --><Blockx1x1x Px=\"1\" /></Texture0>"), false },
        { "element with content", Utf8("<Texture0><MechanismDoor Px=\"5\"><Inner Px=\"9\"/></MechanismDoor></Texture0>"), false },
        { "single quotes", Utf8("<Texture0><Blockx1x1x Px='1' /></Texture0>"), false },
        { "spaces around the equals sign", Utf8("<Texture0><Blockx1x1x Px = \"1\" /></Texture0>"), false },
        { "root attribute", Utf8("<Texture0 v=\"1\"><Blockx1x1x Px=\"1\" /></Texture0>"), false },
        { "prefixed name", Utf8("<Texture0><a:Block Px=\"1\" /></Texture0>"), false },
        { "name past ASCII", Utf8("<Texture0><Blöck Px=\"1\" /></Texture0>"), false },
        { "sign text that is not UTF-8", [.. Utf8("<Texture0><MechanismSign Text=\""), 0xC3, 0x28, .. Utf8("\" /></Texture0>")], false },
        { "sign text with a character XML forbids", Utf8("<Texture0><MechanismSign Text=\"\uFFFE\" /></Texture0>"), false },
        { "namespace declaration", Utf8("<Texture0><Blockx1x1x xmlns=\"urn:x\" Px=\"1\" /></Texture0>"), false },
        { "namespace declaration the XML reader refuses", Utf8("<Texture0><Blockx1x1x xmlns=\"http://www.w3.org/2000/xmlns/\" Px=\"1\" /></Texture0>"), false },
        { "names as long as read directly", Utf8($"<Texture0><B{new string('x', WorldFileFastReader.MaxNameLength - 1)} P{new string('x', WorldFileFastReader.MaxNameLength - 1)}=\"1\" /></Texture0>"), true },
        { "element name longer than read directly", Utf8($"<Texture0><B{new string('x', WorldFileFastReader.MaxNameLength)} Px=\"1\" /></Texture0>"), false },
        { "attribute name longer than read directly", Utf8($"<Texture0><Blockx1x1x P{new string('x', WorldFileFastReader.MaxNameLength)}=\"1\" /></Texture0>"), false },
        { "duplicate attribute", Utf8("<Texture0><Blockx1x1x Px=\"1\" Px=\"2\" /></Texture0>"), false },
        { "attributes without a space between", Utf8("<Texture0><Blockx1x1x Px=\"1\"Py=\"2\" /></Texture0>"), false },
        { "unclosed element", Utf8("<Texture1><Blockx1x1x Px=\"1\"></Texture1>"), false },
        { "unclosed value", Utf8("<Texture1><Blockx1x1x Px=\"1 /></Texture1>"), false },
        { "mismatched end tag", Utf8("<Texture1><Blockx1x1x /></Texture2>"), false },
        { "two roots", Utf8("<Texture1 /><Texture2 />"), false },
        { "trailing text", Utf8("<Texture1><Blockx1x1x /></Texture1>trailing"), false },
        { "no root", Utf8("   "), false },
        { "nothing", [], false },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void A_file_is_read_directly_only_in_the_plain_form_and_then_exactly_as_the_xml_reader_reads_it(string what, byte[] file, bool plain)
    {
        // The outcome itself is tested, not just the world. Without this check a direct reader
        // that declined every file would still pass, as the XML reader would do all the work.
        bool taken = WorldFileFastReader.TryRead(file, 0, out SavedWorld direct);
        Assert.True(taken == plain, $"{what}: taken {taken}");
        // The XML reader is the reference here, and null stands for a file it refuses.
        SavedWorld? xml = ReadOrNull(() => WorldFile.ReadXml(new MemoryStream(file)));
        SavedWorld? read = ReadOrNull(() => WorldFile.Read(new MemoryStream(file)));
        // The direct result is compared only when the file was taken. If a malformed file were
        // taken, the reference would be null and the comparison would fail.
        if (taken) AssertSame(xml, direct);
        AssertSame(xml, read);
        // A file loads exactly when it lists.
        Assert.True((read is not null) == Lists(file), $"{what}: loads {read is not null}");
    }

    [Theory]
    [InlineData("<Texture0><Block{0} Px=\"1\" /></Texture0>")]
    [InlineData("<Texture0><Blockx1x1x P{0}=\"1\" /></Texture0>")]
    [InlineData("<Texture{0} />")]
    public void A_name_of_millions_of_characters_is_left_to_the_xml_reader(string template)
    {
        // Five million characters replace the {0}, in turn in an element name, an attribute name
        // and the root name, so each place where a name is read has to keep the length limit.
        byte[] file = Utf8(string.Format(System.Globalization.CultureInfo.InvariantCulture, template, new string('x', 5_000_000)));
        Assert.False(WorldFileFastReader.TryRead(file, 0, out _));
        // Being turned down by the direct reader must not lose the file: Read still loads it, with
        // the same result as the XML reader.
        AssertSame(WorldFile.ReadXml(new MemoryStream(file)), WorldFile.Read(new MemoryStream(file)));
        Assert.True(Lists(file));
    }

    /// <summary>
    /// Tells whether the save list could show the file, which needs ReadMap to get through it. Only
    /// XmlException counts as a refusal; any other exception fails the test.
    /// </summary>
    private static bool Lists(byte[] file)
    {
        try
        {
            WorldFile.ReadMap(new MemoryStream(file));
            return true;
        }
        catch (XmlException)
        {
            return false;
        }
    }

    /// <summary>
    /// Turns a refusal into null so that two failures can be compared like two worlds. Exceptions
    /// other than XmlException pass through and fail the test.
    /// </summary>
    private static SavedWorld? ReadOrNull(Func<SavedWorld> read)
    {
        try { return read(); }
        catch (XmlException) { return null; }
    }

    /// <summary>
    /// Null matches only null: either both readers refuse the file or both give equal worlds.
    /// </summary>
    private static void AssertSame(SavedWorld? expected, SavedWorld? actual)
    {
        if (expected is null)
        {
            Assert.Null(actual);
            return;
        }
        Assert.NotNull(actual);
        Assert.Equal(expected.map, actual.map);
        // This also proves the counts equal, which the loop below relies on when it indexes both
        // lists.
        Assert.Equal(expected.objects, actual.objects);
        // Vector equality is approximate; the numbers must be the very same floats, signs of zero included.
        for (int i = 0; i < expected.objects.Count; i++)
        {
            SavedObject e = expected.objects[i], a = actual.objects[i];
            Assert.Equal(Bits(e.position, e.eulerAngles), Bits(a.position, a.eulerAngles));
        }
    }

    /// <summary>
    /// Comparing bits separates values that compare as equal: 0f has the bits 0, while -0f has only
    /// the sign bit set, which as an int is int.MinValue.
    /// </summary>
    private static int[] Bits(Vector3 p, Vector3 r)
        => [BitConverter.SingleToInt32Bits(p.x), BitConverter.SingleToInt32Bits(p.y), BitConverter.SingleToInt32Bits(p.z),
            BitConverter.SingleToInt32Bits(r.x), BitConverter.SingleToInt32Bits(r.y), BitConverter.SingleToInt32Bits(r.z)];
}
