/*
 * Covers the save format in both directions: the exact text that WorldFile.Write produces, and
 * what Read and ReadMap accept or refuse. Most tests go through the in-memory helpers WriteText,
 * ReadText and RoundTrip, so no save file is needed on disk. The writer is measured against the
 * platform's XML writer, and the reader against hand-made files with odd spacing, other encodings,
 * bad numbers and broken markup. A refused file shows itself as an XmlException, and ReadMap has
 * to refuse the same malformed files as Read. The last tests check that document types and
 * entities are turned down without touching files, network or much memory.
 */
using System.Globalization;
using System.Text;
using System.Xml;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Game.Persist;

namespace Cubeyard.Game.Tests.Persist;

public class WorldFileTests
{
    /// <summary>
    /// GetString keeps a byte order mark as a character, so an exact comparison with this text also
    /// shows that none was written.
    /// </summary>
    private static string WriteText(SavedWorld world)
    {
        using var stream = new MemoryStream();
        WorldFile.Write(world, stream);
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    private static SavedWorld ReadText(string text) => WorldFile.Read(new MemoryStream(Encoding.UTF8.GetBytes(text)));

    private static SavedWorld RoundTrip(SavedWorld world) => ReadText(WriteText(world));

    /// <summary>
    /// Each object carries a different set of optional attributes: a texture, a heading, none, then
    /// text and colour. Tests pick objects by index, so keep the order when adding one.
    /// </summary>
    private static SavedWorld SampleWorld()
    {
        var world = new SavedWorld(3);
        world.objects.Add(new SavedObject("Blockx1x1x", new Vector3(1f, 0f, -2f), new Vector3(0f, 90f, 0f)) { texture = 7 });
        world.objects.Add(new SavedObject("VehicleHorse", new Vector3(12.5f, -3f, 1E-05f), new Vector3(350f, 90f, 0f)) { animalHeading = 135.5f });
        world.objects.Add(new SavedObject("MechanismDoor", new Vector3(4f, 0.5f, 4f), new Vector3(0f, 270f, 0f)));
        world.objects.Add(new SavedObject("MechanismSign", new Vector3(-1.25f, 1f, 0.1f), new Vector3(0f, 180f, 0f)) { signText = "Tom & Jerry <3", signColor = 3 });
        return world;
    }

    [Fact]
    public void The_file_is_the_root_named_by_the_texture_and_one_element_per_object_with_attributes_in_order()
    {
        // An optional value that is null leaves its attribute out altogether, as with the door,
        // which ends at Rz. The last line has no line break after it.
        string expected =
            "<Texture3>\n" +
            "  <Blockx1x1x Px=\"1\" Py=\"0\" Pz=\"-2\" Rx=\"0\" Ry=\"90\" Rz=\"0\" T=\"7\" />\n" +
            "  <VehicleHorse Px=\"12.5\" Py=\"-3\" Pz=\"1E-05\" Rx=\"350\" Ry=\"90\" Rz=\"0\" LRy=\"135.5\" />\n" +
            "  <MechanismDoor Px=\"4\" Py=\"0.5\" Pz=\"4\" Rx=\"0\" Ry=\"270\" Rz=\"0\" />\n" +
            "  <MechanismSign Px=\"-1.25\" Py=\"1\" Pz=\"0.1\" Rx=\"0\" Ry=\"180\" Rz=\"0\" Text=\"Tom &amp; Jerry &lt;3\" Color=\"3\" />\n" +
            "</Texture3>";
        Assert.Equal(expected, WriteText(SampleWorld()));
    }

    /// <summary>The same document written by the platform's XML writer, element by element.</summary>
    private static string WrittenByXmlWriter(SavedWorld world)
    {
        // These settings define the file format: no declaration, no byte order mark, two spaces of
        // indent and a bare "\n" on every system.
        var settings = new XmlWriterSettings { OmitXmlDeclaration = true, Indent = true, IndentChars = "  ", NewLineChars = "\n", Encoding = new UTF8Encoding(false) };
        using var stream = new MemoryStream();
        // The writer buffers its output, so it must be disposed before the stream is turned into
        // text below.
        using (var w = XmlWriter.Create(stream, settings))
        {
            string F(float v) => v.ToString(CultureInfo.InvariantCulture);
            w.WriteStartElement(world.map);
            foreach (SavedObject o in world.objects)
            {
                w.WriteStartElement(o.elementName);
                w.WriteAttributeString("Px", F(o.position.x));
                w.WriteAttributeString("Py", F(o.position.y));
                w.WriteAttributeString("Pz", F(o.position.z));
                w.WriteAttributeString("Rx", F(o.eulerAngles.x));
                w.WriteAttributeString("Ry", F(o.eulerAngles.y));
                w.WriteAttributeString("Rz", F(o.eulerAngles.z));
                // T, Text, Color, LRy is the fixed order of the optional attributes, and a null
                // value is skipped by its pattern.
                if (o.texture is int t) w.WriteAttributeString("T", t.ToString(CultureInfo.InvariantCulture));
                if (o.signText is string text) w.WriteAttributeString("Text", text);
                if (o.signColor is int c) w.WriteAttributeString("Color", c.ToString(CultureInfo.InvariantCulture));
                if (o.animalHeading is float h) w.WriteAttributeString("LRy", F(h));
                w.WriteEndElement();
            }
            w.WriteEndElement();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    [Fact]
    public void The_file_is_byte_for_byte_what_the_platform_xml_writer_writes()
    {
        // A fixed seed gives the same 500 objects on every run, so a failure can be repeated.
        var random = new Random(3);
        // All of these are valid element names, including letters past ASCII, an underscore, a dot
        // and a dash.
        string[] names = { "Blockx1x1x", "VehicleHorse", "MechanismSign", "BlockДом", "Tree_2", "Mechanism.Door-1" };
        // Covers characters that need escaping in an attribute, characters outside ASCII, and a
        // very long text whose one character to escape comes at its end.
        string[] texts = { "", "plain", "a & b < c > d \" e ' f", "tab\tnew\nline\r\nend", "Привет 🙂 世界", new string('x', 70_000) + "&" };
        Assert.Equal(WrittenByXmlWriter(new SavedWorld(0)), WriteText(new SavedWorld(0)));
        var world = new SavedWorld(12);
        for (int i = 0; i < 500; i++)
        {
            // The exponent runs from -9 to 8, so values range from tiny fractions to about 50
            // million in both signs.
            float Next() => (float)((random.NextDouble() - 0.5) * Math.Pow(10, random.Next(-9, 9)));
            world.objects.Add(new SavedObject(names[i % names.Length], new Vector3(Next(), Next(), Next()), new Vector3(Next(), -0f, float.Epsilon))
            {
                // The different steps mix the optional attributes: i = 0 and i = 60 have all four,
                // i = 1 has none, and i = 20 has text and colour. The text index is (i / 4) % 6,
                // so each text comes up in turn.
                texture = i % 3 == 0 ? random.Next(int.MinValue, int.MaxValue) : null,
                signText = i % 4 == 0 ? texts[i / 4 % texts.Length] : null,
                signColor = i % 5 == 0 ? i : null,
                animalHeading = i % 6 == 0 ? Next() : null,
            });
        }
        // Values where number formatting tends to differ: both zeros, both sides of ten million,
        // the limits of float, NaN and the infinities. Each is written as all seven float
        // attributes of one block.
        float[] edges = { 0f, -0f, 1f, -1f, 90f, 270f, 9999999f, -9999999f, 1e7f, -1e7f, 16777216f, 1e20f, 0.5f, -50.5f, float.MaxValue, float.MinValue, float.NaN, float.PositiveInfinity, float.NegativeInfinity };
        foreach (float e in edges) world.objects.Add(new SavedObject("Blockx1x1x", new Vector3(e, e, e), new Vector3(e, e, e)) { animalHeading = e });
        Assert.Equal(WrittenByXmlWriter(world), WriteText(world));
    }

    [Fact]
    public void Every_attribute_survives_a_round_trip()
    {
        SavedWorld original = SampleWorld();
        SavedWorld loaded = RoundTrip(original);
        Assert.Equal("Texture3", loaded.map);
        Assert.Equal(original.objects, loaded.objects);
        Assert.Equal("Tom & Jerry <3", loaded.objects[3].signText);
        // Attributes that were not written come back as null, not as 0 or an empty text, so a door
        // does not gain a texture by being saved.
        Assert.Null(loaded.objects[2].texture);
        Assert.Null(loaded.objects[0].signText);
    }

    [Theory]
    [InlineData("ru-RU")]
    [InlineData("de-DE")]
    [InlineData("ar-SA")]
    public void Numbers_are_written_and_read_the_same_whatever_the_culture_of_the_machine(string culture)
    {
        // The culture belongs to the thread, which may run other tests afterwards, so it is put
        // back even when an assertion fails.
        CultureInfo before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
            string text = WriteText(SampleWorld());
            // Under ru-RU or de-DE a number formatted with the current culture would come out as
            // "12,5".
            Assert.Contains("Px=\"12.5\" Py=\"-3\" Pz=\"1E-05\"", text);
            Assert.Equal(SampleWorld().objects, ReadText(text).objects);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void Floats_keep_every_bit_through_a_round_trip()
    {
        var random = new Random(7);
        var world = new SavedWorld(0);
        for (int i = 0; i < 200; i++)
        {
            float Next() => (float)((random.NextDouble() - 0.5) * Math.Pow(10, random.Next(-8, 8)));
            world.objects.Add(new SavedObject("Blockx2x1x", new Vector3(Next(), Next(), Next()), new Vector3(Next(), Next(), Next())) { animalHeading = Next() });
        }
        SavedWorld loaded = RoundTrip(world);
        for (int i = 0; i < world.objects.Count; i++)
        {
            SavedObject a = world.objects[i], b = loaded.objects[i];
            // Compared number by number, because vector equality is approximate and would let a
            // small rounding error through.
            Assert.Equal((a.position.x, a.position.y, a.position.z, a.eulerAngles.x, a.eulerAngles.y, a.eulerAngles.z, a.animalHeading),
                         (b.position.x, b.position.y, b.position.z, b.eulerAngles.x, b.eulerAngles.y, b.eulerAngles.z, b.animalHeading));
        }
    }

    [Fact]
    public void A_rotation_of_350_90_0_loads_as_the_same_orientation()
    {
        var world = new SavedWorld(0);
        // The angles read back from a quaternion need not be the very numbers put in, so the test
        // compares orientations and allows a hundredth of a degree.
        Quaternion saved = Quaternion.Euler(350f, 90f, 0f);
        world.objects.Add(new SavedObject("Blockx1x1x", Vector3.zero, saved.eulerAngles));
        Quaternion loaded = Quaternion.Euler(RoundTrip(world).objects[0].eulerAngles);
        Assert.True(Quaternion.Angle(saved, loaded) < 0.01f, $"{saved.eulerAngles} came back as {loaded.eulerAngles}");
    }

    [Fact]
    public void A_world_with_only_the_ground_is_a_root_without_children_and_reads_back_empty()
    {
        string text = WriteText(new SavedWorld(10));
        Assert.Equal("<Texture10 />", text);
        SavedWorld loaded = ReadText(text);
        Assert.Equal("Texture10", loaded.map);
        Assert.Empty(loaded.objects);
    }

    [Fact]
    public void Sign_text_keeps_quotes_line_breaks_and_tabs_and_drops_only_characters_xml_cannot_hold()
    {
        var world = new SavedWorld(0);
        // XML readers turn raw tabs and line breaks in an attribute into spaces, so these survive
        // only if the writer puts them down as character references.
        world.objects.Add(new SavedObject("MechanismSign", Vector3.zero, Vector3.zero) { signText = "\"quoted\" 'it'\nline two\r\n\ttab <b>Привет</b> 🙂", signColor = 0 });
        world.objects.Add(new SavedObject("MechanismSign", Vector3.zero, Vector3.zero) { signText = "bell\u0007 nul\0 lone\uD800 end", signColor = 1 });
        SavedWorld loaded = RoundTrip(world);
        Assert.Equal("\"quoted\" 'it'\nline two\r\n\ttab <b>Привет</b> 🙂", loaded.objects[0].signText);
        // The bell, the nul and the lone half of a surrogate pair vanish without a substitute, and
        // the text around them closes up.
        Assert.Equal("bell nul lone end", loaded.objects[1].signText);
    }

    [Fact]
    public void Objects_whose_names_cannot_be_element_names_are_left_out_with_a_warning()
    {
        // The host is here to catch the warning in its log.
        using var host = new TestHost();
        var world = new SavedWorld(0);
        // A space and an empty name both break the rules for element names. Each such object is
        // dropped by itself: the rest of the world is still saved, and one warning gives the
        // count.
        world.objects.Add(new SavedObject("Block x1", Vector3.zero, Vector3.zero));
        world.objects.Add(new SavedObject("", Vector3.zero, Vector3.zero));
        world.objects.Add(new SavedObject("Blockx1x1x", Vector3.one, Vector3.zero) { texture = 2 });
        SavedWorld loaded = RoundTrip(world);
        Assert.Equal("Blockx1x1x", Assert.Single(loaded.objects).elementName);
        Assert.True(host.log.Contains("2 objects were not saved"));
    }

    [Fact]
    public void Reading_accepts_any_whitespace_a_declaration_and_comments_and_ignores_what_is_not_a_child_element()
    {
        // Every departure here is still well-formed XML: a byte order mark, a declaration, single
        // quotes, spaces around "=", stray text and a processing instruction. The Inner element
        // checks depth: it must neither become an object nor replace the door's Px of 5 with its
        // own 9.
        string text =
            "\uFEFF<?xml version=\"1.0\" encoding=\"utf-8\"?>\r\n<!-- saved -->\r\n" +
            "<Texture5>\r\n\t<Blockx1x1x\tPx = '1'\r\n Py=\"2\" Pz=\"3\" Rx=\"0\" Ry=\"0\" Rz=\"0\" T=\"4\"/>stray text" +
            "<MechanismDoor Px=\"5\" Py=\"6\" Pz=\"7\" Rx=\"0\" Ry=\"90\" Rz=\"0\"><Inner Px=\"9\"/></MechanismDoor>" +
            "<?note?></Texture5>\n\n";
        SavedWorld loaded = ReadText(text);
        Assert.Equal("Texture5", loaded.map);
        Assert.Equal(
            new[] { new SavedObject("Blockx1x1x", new Vector3(1f, 2f, 3f), Vector3.zero) { texture = 4 }, new SavedObject("MechanismDoor", new Vector3(5f, 6f, 7f), new Vector3(0f, 90f, 0f)) },
            loaded.objects);
    }

    /// <summary>
    /// The provider returns null for encodings it does not carry, and the test then falls back to
    /// those built into the platform.
    /// </summary>
    [Theory]
    [InlineData("windows-1252", "Café à l'œuvre €5")]
    [InlineData("KOI8-R", "Привет, мир")]
    [InlineData("ISO-8859-1", "Grüße")]
    [InlineData("ISO-8859-2", "Łódź, Žižkov")]
    [InlineData("iso-8859-5", "Дом")]
    [InlineData("ISO-8859-15", "Prix 5 €")]
    [InlineData("US-ASCII", "plain text")]
    public void A_file_in_a_declared_single_byte_encoding_lists_and_loads_with_its_text(string encoding, string text)
    {
        // The bytes are made without registering the code pages here: the reader must know them by itself.
        Encoding declared = CodePagesEncodingProvider.Instance.GetEncoding(encoding) ?? Encoding.GetEncoding(encoding);
        byte[] file = declared.GetBytes(
            $"<?xml version=\"1.0\" encoding=\"{encoding}\"?>\n<Texture2><MechanismSign Px=\"1\" Text=\"{text}\" /></Texture2>");
        // Listing and loading are separate entry points, so each has to honour the declared
        // encoding.
        Assert.Equal("Texture2", WorldFile.ReadMap(new MemoryStream(file)));
        Assert.Equal(text, Assert.Single(WorldFile.Read(new MemoryStream(file)).objects).signText);
    }

    [Theory]
    [InlineData("US-ASCII")]
    [InlineData("ascii")]
    public void A_file_declared_ascii_with_bytes_above_127_is_refused_not_read_with_question_marks(string encoding)
    {
        // The byte 0xE9 is spliced in by hand because Encoding.ASCII.GetBytes would itself turn
        // the letter into a question mark. The platform's ASCII decoder does the same by default,
        // which would silently damage the sign's text, so the reader has to throw.
        byte[] file = [.. Encoding.ASCII.GetBytes($"<?xml version='1.0' encoding='{encoding}'?><Texture2><MechanismSign Text=\"caf"), 0xE9, .. Encoding.ASCII.GetBytes("\" /></Texture2>")];
        Assert.Throws<XmlException>(() => WorldFile.Read(new MemoryStream(file)));
        Assert.Throws<XmlException>(() => WorldFile.ReadMap(new MemoryStream(file)));
    }

    [Fact]
    public void A_file_declaring_an_encoding_nobody_knows_is_refused()
    {
        byte[] file = Encoding.ASCII.GetBytes("<?xml version=\"1.0\" encoding=\"x-no-such-encoding\"?><Texture2 />");
        // Looking up an unknown encoding in .NET raises an ArgumentException; callers of Read and
        // ReadMap see an XmlException, as for any other unreadable file.
        Assert.Throws<XmlException>(() => WorldFile.Read(new MemoryStream(file)));
        Assert.Throws<XmlException>(() => WorldFile.ReadMap(new MemoryStream(file)));
    }

    /// <summary>
    /// Pairs an element with the object it must load as. An absent attribute leaves an optional
    /// value null, while a present but unreadable one gives 0, so T="x" means texture 0. Numbers
    /// are not cut to fit: "2.5" and 99999999999 are no valid int and give 0, and 1e40, NaN and
    /// Infinity give 0 as coordinates. Spaces around a number are ignored.
    /// </summary>
    public static TheoryData<string, SavedObject> MissingAndMalformedAttributes => new()
    {
        { "<Blockx1x1x />", new SavedObject("Blockx1x1x", Vector3.zero, Vector3.zero) },
        { "<Blockx1x1x Px=\"2\" Pz=\"-1\" />", new SavedObject("Blockx1x1x", new Vector3(2f, 0f, -1f), Vector3.zero) },
        { "<Blockx1x1x Px=\"abc\" Py=\"\" Pz=\"1.2.3\" Rx=\"NaN\" Ry=\"Infinity\" Rz=\"1e40\" T=\"x\" />", new SavedObject("Blockx1x1x", Vector3.zero, Vector3.zero) { texture = 0 } },
        { "<Blockx1x1x T=\"2.5\" />", new SavedObject("Blockx1x1x", Vector3.zero, Vector3.zero) { texture = 0 } },
        { "<Blockx1x1x T=\"99999999999\" />", new SavedObject("Blockx1x1x", Vector3.zero, Vector3.zero) { texture = 0 } },
        { "<Blockx1x1x Px=\" 4 \" T=\" -3 \" />", new SavedObject("Blockx1x1x", new Vector3(4f, 0f, 0f), Vector3.zero) { texture = -3 } },
        // Older builds wrote numbers with the device's decimal comma.
        { "<Blockx1x1x Px=\"12,5\" Py=\"-0,25\" />", new SavedObject("Blockx1x1x", new Vector3(12.5f, -0.25f, 0f), Vector3.zero) },
        { "<MechanismSign Color=\"red\" />", new SavedObject("MechanismSign", Vector3.zero, Vector3.zero) { signColor = 0 } },
        { "<MechanismSign Text=\"\" />", new SavedObject("MechanismSign", Vector3.zero, Vector3.zero) { signText = "" } },
        { "<VehicleHorse LRy=\"half\" Unknown=\"1\" />", new SavedObject("VehicleHorse", Vector3.zero, Vector3.zero) { animalHeading = 0f } },
    };

    [Theory]
    [MemberData(nameof(MissingAndMalformedAttributes))]
    public void A_missing_or_malformed_attribute_reads_as_zero_or_empty(string element, SavedObject expected)
    {
        // One bad attribute does not cost the object or the file: exactly one object is expected
        // in every case.
        Assert.Equal(expected, Assert.Single(ReadText("<Texture0>" + element + "</Texture0>").objects));
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("<Texture1>")]
    [InlineData("<Texture1><Blockx1x1x Px=\"1\"></Texture1>")]
    [InlineData("<Texture1><Blockx1x1x Px=\"1\" Px=\"2\" /></Texture1>")]
    [InlineData("<Texture1 /><Texture2 />")]
    [InlineData("<Texture1><Blockx1x1x Text=\"a & b\" /></Texture1>")]
    [InlineData("<Texture1><Blockx1x1x /></Texture1>trailing")]
    public void A_file_that_is_not_well_formed_xml_yields_nothing(string text)
    {
        Assert.Throws<XmlException>(() => ReadText(text));
        // ReadMap has to read to the end of the file: in several cases the root's name is intact
        // and the error comes after it, yet the file must not be listed.
        Assert.Throws<XmlException>(() => WorldFile.ReadMap(new MemoryStream(Encoding.UTF8.GetBytes(text))));
    }

    [Fact]
    public void An_external_entity_is_never_resolved()
    {
        // The file really exists and can be read, so a reader that resolved the entity would
        // succeed and load "SECRET" as the sign's text.
        string secret = Path.Combine(Path.GetTempPath(), "cubeyard-secret-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(secret, "SECRET");
        try
        {
            string text =
                $"<!DOCTYPE Texture1 [<!ENTITY leak SYSTEM \"file://{secret}\">]>" +
                "<Texture1><MechanismSign Text=\"&leak;\" /></Texture1>";
            var e = Assert.Throws<XmlException>(() => ReadText(text));
            // The error must not carry the content either, since a message may end up on screen or
            // in a log.
            Assert.DoesNotContain("SECRET", e.Message);
        }
        finally
        {
            File.Delete(secret);
        }
    }

    [Fact]
    public void A_document_type_that_points_at_a_server_is_refused_without_contacting_it()
    {
        // Port 0 lets the system choose a free port, so parallel runs do not collide.
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        try
        {
            int port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
            string text = $"<!DOCTYPE Texture1 SYSTEM \"http://127.0.0.1:{port}/world.dtd\"><Texture1><Blockx1x1x /></Texture1>";
            Assert.Throws<XmlException>(() => ReadText(text));
            // Pending is true once a connection is waiting, so this catches even a reader that
            // connects first and then throws.
            Assert.False(listener.Pending(), "the reader connected to the server named in the file");
        }
        finally
        {
            listener.Stop();
        }
    }

    [Fact]
    public void Entity_expansion_is_refused_before_it_can_grow()
    {
        var dtd = new StringBuilder("<!DOCTYPE Texture1 [<!ENTITY lol0 \"lol\">");
        // Each entity holds ten references to the one before it, so lol9 stands for 10^9 copies of
        // "lol", about three billion characters, from a document type of well under a kilobyte per
        // entity.
        for (int i = 1; i < 10; i++) dtd.Append($"<!ENTITY lol{i} \"{string.Concat(Enumerable.Repeat($"&lol{i - 1};", 10))}\">");
        dtd.Append("]>");
        string text = dtd + "<Texture1><MechanismSign Text=\"&lol9;\" /></Texture1>";
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Throws<XmlException>(() => ReadText(text));
        // An exception alone could also come after a long expansion; the limit of ten million
        // bytes shows that the reader stopped early. The counter covers only this thread, so it
        // holds as long as the reading happens on it.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 10_000_000, "the reader expanded the entities");
        Assert.Throws<XmlException>(() => WorldFile.ReadMap(new MemoryStream(Encoding.UTF8.GetBytes(text))));
    }
}
