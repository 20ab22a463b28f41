/*
 * Builds a demonstration scene in code, with no asset files: Register hands Build to the engine
 * under SceneName, and Build paints small textures, wraps them in materials and places the
 * objects. Textures come first because the blocks use their materials, and the random ones draw
 * from one generator in sequence. After that the scene runs through its behaviours: Flyer steers
 * the camera and calls back into Build's local Block function to add sand, Bobbing and Chipper
 * animate props, and SkyCycle recolours the same sky material and light that Build created.
 */
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Rendering;
using Cubeyard.Engine.Timing;

namespace Cubeyard.Desktop.Hosting;

/// <summary>
/// A small built-in scene the window opens while the game registers no "Menu": a brick house with a
/// glass window, a tree, paths and a sky that turns from day to night and back, so the renderer can be
/// seen at work. The camera looks straight at a blue brick block on the house's wall. Click to look
/// around with the mouse, fly with W A S D (Space up, Left Shift down), and place sand with "Fire".
/// </summary>
public static class Showcase
{
    public const string SceneName = "Showcase";

    /// <summary>The block the camera looks at, at the centre of the picture.</summary>
    public static readonly Vector3 centreBlock = new(0f, 1f, 0f);
    /// <summary>
    /// Base colour of the blue brick only: the texture's mortar pixels differ from it, and its
    /// brick pixels are scaled by 0.9 to 1.09, so red 40 comes out between 36 and 43.
    /// </summary>
    public static readonly Color32 centreColor = new(40, 70, 200);
    public static readonly Color32 sandColor = new(219, 200, 140);

    public static void Register(GameEngine engine) => engine.Scenes.Register(SceneName, Build);

    private static void Build()
    {
        // The fixed seed repeats the same sequence on each build. The textures share it, so
        // adding, removing or reordering a call that draws from it changes the look of the
        // textures made after it.
        var rng = new Random(7);
        Material Textured(string name, Texture2D tex, RenderMode mode = RenderMode.Opaque) => new(name) { mainTexture = tex, renderMode = mode };
        Material grass = Textured("Grass", Noise(rng, new Color32(86, 150, 60), 26));
        Material brick = Textured("Brick", Bricks(rng, new Color32(170, 70, 50)));
        Material blue = Textured("BlueBrick", Bricks(rng, centreColor));
        Material stone = Textured("Cobblestone", Noise(rng, new Color32(128, 128, 128), 40));
        Material planks = Textured("Wood", Planks(rng, new Color32(160, 115, 65)));
        Material bark = Textured("Bark", Planks(rng, new Color32(95, 70, 45)));
        Material sand = Textured("Sand", Noise(rng, sandColor, 18));
        Material leaves = Textured("Leaves", Leaves(rng), RenderMode.Cutout);
        Material glass = Textured("Glass", Glass(), RenderMode.Transparent);

        Mesh unit = Mesh.CreateCube();
        // Every block shares the one cube mesh and its kind's material, so changing either at run
        // time shows on all blocks that use it.
        void Block(Material m, float x, float y, float z)
        {
            var go = new GameObject("Block") { tag = "Block" };
            go.transform.position = new Vector3(x, y, z);
            var r = go.AddComponent<MeshRenderer>();
            r.isStaticBlock = true;
            r.mesh = unit;
            r.material = m;
        }

        // One unit high and centred a unit below y = 0, the slab fills the layer right under the
        // lowest blocks.
        var ground = new GameObject("Ground");
        ground.transform.position = new Vector3(0f, -1f, 0f);
        var gr = ground.AddComponent<MeshRenderer>();
        gr.isStaticBlock = true;
        gr.mesh = Mesh.CreateBox(new Vector3(160f, 1f, 160f));
        gr.material = grass;

        // The house: brick walls with a door and a glass window, a plank roof.
        for (int x = -3; x <= 3; x++)
            for (int z = -6; z <= 0; z++)
                for (int y = 0; y <= 3; y++)
                {
                    // Only the outer ring of the 7 by 7 footprint is built, which leaves the
                    // inside hollow.
                    bool wall = x == -3 || x == 3 || z == -6 || z == 0;
                    if (!wall) continue;
                    // The doorway is two blocks high at x = -2 in the front wall; the stone path
                    // below starts at the same x, so move both together.
                    if (z == 0 && x == -2 && y <= 1) continue;
                    if (z == 0 && x >= 1 && x <= 2 && y >= 1 && y <= 2) { Block(glass, x, y, z); continue; }
                    // The blue block's cell has to match centreBlock, the point the camera is
                    // aimed at.
                    Block(x == 0 && y == 1 && z == 0 ? blue : brick, x, y, z);
                }
        // The roof is 9 by 9 over a 7 by 7 house, so it overhangs by one block on each side, and y
        // = 4 rests on walls that end at y = 3.
        for (int x = -4; x <= 4; x++)
            for (int z = -7; z <= 1; z++) Block(planks, x, 4, z);
        for (int z = 1; z <= 9; z++) Block(stone, -2, -0.0f, z + 0f);

        // A tree.
        for (int y = 0; y <= 3; y++) Block(bark, 7, y, -2);
        // The crown is 5 by 5 by 3 without its four corner columns. The trunk's column takes a
        // leaf only at y = 5: bark already fills y = 3, and y = 4 stays empty behind the leaves
        // around it.
        for (int x = 5; x <= 9; x++)
            for (int z = -4; z <= 0; z++)
                for (int y = 3; y <= 5; y++)
                    if ((x != 7 || z != -2 || y == 5) && !(Math.Abs(x - 7) == 2 && Math.Abs(z + 2) == 2)) Block(leaves, x, y, z);

        for (int x = 4; x <= 8; x++)
            for (int z = 3; z <= 6; z++) Block(sand, x, -0.0f, z);
        Block(stone, -6, 0, 4);
        Block(stone, -6, 1, 4);
        Block(stone, -7, 0, 4);

        var skybox = new Material("Sky");
        // The scene keeps this very material, and SkyCycle gets it too, so the colours set there
        // each frame reach the sky.
        RenderWorld.Of(SceneManagerScene()).settings.skybox = skybox;

        var sun = new GameObject("Sun");
        sun.transform.rotation = Quaternion.Euler(50f, -35f, 0f);
        sun.AddComponent<Light>();

        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.transform.position = new Vector3(0f, 2.6f, 9f);
        cam.transform.LookAt(centreBlock);
        // Draws all layers but the hand's; without this the held block would be drawn by both
        // cameras.
        cam.AddComponent<Camera>().cullingMask = ~(1 << HandLayer);
        var flyer = cam.AddComponent<Flyer>();
        flyer.place = m => Block(sand, m.x, m.y, m.z);

        // The held block is drawn by a second camera over the world, so it never sinks into a wall.
        var handCamera = new GameObject("Hand camera");
        handCamera.transform.SetParent(cam.transform, false);
        var hc = handCamera.AddComponent<Camera>();
        // Clearing only depth keeps the world's picture while forgetting its distances, so a near
        // wall cannot hide the held block.
        hc.clearFlags = CameraClearFlags.Depth;
        hc.depth = 1f;
        hc.cullingMask = 1 << HandLayer;
        hc.nearClipPlane = 0.05f;
        var held = new GameObject("Held block") { layer = HandLayer };
        held.transform.SetParent(cam.transform, false);
        held.transform.localPosition = new Vector3(0.55f, -0.45f, 0.9f);
        held.transform.localRotation = Quaternion.Euler(10f, -30f, 5f);
        held.transform.localScale = new Vector3(0.35f, 0.35f, 0.35f);
        var hr = held.AddComponent<MeshRenderer>();
        hr.mesh = unit;
        hr.material = planks;

        // Something that moves, a see-through placement preview and chips flying off a pillar.
        var spinner = new GameObject("Dropped block");
        // Only x and z last: Bobbing overwrites the height and the rotation on each update.
        spinner.transform.position = new Vector3(-4.5f, 0.4f, 5f);
        spinner.transform.localScale = new Vector3(0.4f, 0.4f, 0.4f);
        var sr = spinner.AddComponent<MeshRenderer>();
        sr.mesh = unit;
        sr.material = brick;
        spinner.AddComponent<Bobbing>();

        var preview = new GameObject("Preview");
        preview.transform.position = new Vector3(4f, 1f, 1.5f);
        var pr = preview.AddComponent<MeshRenderer>();
        pr.mesh = unit;
        pr.material = new Material("Preview") { color = new Color(0.3f, 1f, 0.35f, 0.4f), renderMode = RenderMode.Transparent };
        pr.shadowCastingMode = ShadowCasting.Off;

        var chips = new GameObject("Chips").AddComponent<Chipper>();
        chips.transform.position = new Vector3(-6f, 1.6f, 4.6f);
        chips.material = stone;

        var cycle = new GameObject("Sky cycle").AddComponent<SkyCycle>();
        cycle.skybox = skybox;
        cycle.sun = sun.GetComponent<Light>()!;
    }

    /// <summary>The layer of things held in the hand.</summary>
    public const int HandLayer = 8;

    /// <summary>A free camera for looking round the scene; "Fire" puts a block four units ahead.</summary>
    private sealed class Flyer : Behaviour
    {
        public Action<Vector3> place = null!;
        /// <summary>
        /// The view's angles in degrees. Update rebuilds the rotation from them each frame, so roll
        /// cannot build up and a rotation set from elsewhere is overwritten.
        /// </summary>
        private float yaw, pitch;

        protected override void Start()
        {
            Vector3 e = transform.eulerAngles;
            yaw = e.y;
            // Brings the pitch into the signed range that the clamp in Update expects: looking up
            // 10 degrees may read as 350 and becomes -10, where 350 would be clamped to 89.
            pitch = e.x > 180f ? e.x - 360f : e.x;
        }

        protected override void Update()
        {
            yaw += Engine.Input.VirtualInput.GetAxis("Mouse X") * 2f;
            pitch = Mathf.Clamp(pitch - Engine.Input.VirtualInput.GetAxis("Mouse Y") * 2f, -89f, 89f);
            transform.rotation = Quaternion.Euler(pitch, yaw, 0f);
            // Forward includes the pitch, so walking ahead while looking up also climbs.
            Vector3 move = transform.forward * Engine.Input.VirtualInput.GetAxis("Vertical") + transform.right * Engine.Input.VirtualInput.GetAxis("Horizontal");
            if (Engine.Input.VirtualInput.GetButton("Jump")) move += Vector3.up;
            if (Engine.Input.VirtualInput.GetButton("Handbrake")) move += Vector3.down;
            transform.position += move * (6f * Time.deltaTime);
            if (Engine.Input.VirtualInput.GetButtonDown("Fire"))
            {
                Vector3 at = transform.position + transform.forward * 4f;
                // Rounds to whole coordinates, the grid the other blocks stand on. From the
                // starting view, the point four units ahead is about (0, 1.9, 5.06), which gives
                // the cell (0, 2, 5).
                place(new Vector3(MathF.Round(at.x), MathF.Round(at.y), MathF.Round(at.z)));
            }
        }
    }

    private sealed class Bobbing : Behaviour
    {
        protected override void Update()
        {
            transform.rotation = Quaternion.Euler(0f, Time.time * 60f, 0f);
            Vector3 p = transform.position;
            // Computed from the clock rather than added up, so it cannot drift: the height swings
            // between 0.30 and 0.60 about every 3.1 seconds.
            p.y = 0.45f + 0.15f * MathF.Sin(Time.time * 2f);
            transform.position = p;
        }
    }

    private sealed class Chipper : Behaviour
    {
        public Material material = null!;
        /// <summary>
        /// The time of the next burst; starting at 0, it lets the first update fire at once.
        /// </summary>
        private float next;

        protected override void Update()
        {
            if (Time.time < next) return;
            next = Time.time + 1.5f;
            var go = new GameObject("Hit");
            go.transform.SetPositionAndRotation(transform.position, Quaternion.LookRotation(Vector3.forward));
            var burst = go.AddComponent<ParticleBurst>();
            burst.material = material;
            burst.count = 16;
            burst.speed = 3.5f;
            burst.lifetime = 0.9f;
            burst.size = 0.12f;
        }
    }

    private static Engine.Scenes.Scene SceneManagerScene() => Engine.Scenes.SceneManager.GetActiveScene();

    /// <summary>Fades between a day and a night look: 20 seconds of day, 20 of night, 4-second fades.</summary>
    private sealed class SkyCycle : Behaviour
    {
        public Material skybox = null!;
        public Light sun = null!;

        private static readonly Color dayTop = new(0.25f, 0.48f, 0.88f), dayMiddle = new(0.7f, 0.82f, 0.95f), dayBottom = new(0.45f, 0.5f, 0.55f);
        private static readonly Color nightTop = new(0.01f, 0.015f, 0.05f), nightMiddle = new(0.05f, 0.07f, 0.16f), nightBottom = new(0.02f, 0.02f, 0.04f);
        private static readonly Color dayLight = new(1f, 0.95f, 0.85f), nightLight = new(0.16f, 0.2f, 0.36f);

        protected override void Update()
        {
            float t = Time.time % 48f;
            // Rises over seconds 20 to 24 and falls over 44 to 48: t = 22 and t = 46 both give
            // 0.5.
            float night = t < 20f ? 0f : t < 24f ? (t - 20f) / 4f : t < 44f ? 1f : 1f - (t - 44f) / 4f;
            // Eases both ends of the fade: 0, 0.5 and 1 stay put, while 0.25 becomes about 0.16.
            night = night * night * (3f - 2f * night);
            skybox.SetColor("_TopColor", Color.Lerp(dayTop, nightTop, night));
            skybox.SetColor("_MiddleColor", Color.Lerp(dayMiddle, nightMiddle, night));
            skybox.SetColor("_BottomColor", Color.Lerp(dayBottom, nightBottom, night));
            skybox.SetFloat("_StarsExtinction", 2f * night);
            sun.color = Color.Lerp(dayLight, nightLight, night);
        }
    }

    /// <summary>
    /// Clamping comes before the cast because a byte cannot hold more than 255: 200 * 1.5 gives
    /// 255. Alpha is kept.
    /// </summary>
    private static Color32 Shade(Color32 c, float f) => new((byte)Math.Clamp(c.r * f, 0, 255), (byte)Math.Clamp(c.g * f, 0, 255), (byte)Math.Clamp(c.b * f, 0, 255), c.a);

    private static Texture2D Noise(Random rng, Color32 baseColor, int spread)
    {
        var t = new Texture2D(16, 16, "noise");
        // One draw scales all three channels, so the brightness varies but hardly the hue. A
        // spread of 26 gives factors from about 0.78 to 1.22.
        for (int i = 0; i < t.pixels.Length; i++) t.pixels[i] = Shade(baseColor, 1f + (rng.Next(spread * 2) - spread) / 255f * 2.2f);
        return t;
    }

    private static Texture2D Bricks(Random rng, Color32 c)
    {
        var t = new Texture2D(16, 16, "bricks");
        var mortar = new Color32(200, 195, 185);
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 16; x++)
            {
                int row = y / 4;
                int shift = row % 2 == 0 ? 0 : 4;
                // Bricks are 8 by 4 pixels including mortar, and odd rows shift by half a brick:
                // upright joints fall at x = 7 and 15, then at 3 and 11. Both sizes divide 16, so
                // the pattern continues across neighbouring blocks.
                bool line = y % 4 == 3 || (x + shift) % 8 == 7;
                t.SetPixel(x, y, line ? mortar : Shade(c, 0.9f + rng.Next(20) / 100f));
            }
        return t;
    }

    private static Texture2D Planks(Random rng, Color32 c)
    {
        var t = new Texture2D(16, 16, "planks");
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 16; x++)
            {
                // Each four-pixel board has a dark line along one edge and one end joint,
                // staggered at x = 3, 8, 13 and 2.
                bool seam = y % 4 == 0 || (x == (y / 4 * 5 + 3) % 16);
                t.SetPixel(x, y, seam ? Shade(c, 0.62f) : Shade(c, 0.92f + rng.Next(16) / 100f));
            }
        return t;
    }

    private static Texture2D Leaves(Random rng)
    {
        var t = new Texture2D(16, 16, "leaves");
        // About 22 in 100 pixels are fully transparent holes, which is why the material uses
        // Cutout.
        for (int i = 0; i < t.pixels.Length; i++)
            t.pixels[i] = rng.Next(100) < 22 ? new Color32(0, 0, 0, 0) : Shade(new Color32(55, 120, 40), 0.75f + rng.Next(50) / 100f);
        return t;
    }

    private static Texture2D Glass()
    {
        var t = new Texture2D(16, 16, "glass");
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 16; x++)
            {
                bool frame = x == 0 || y == 0 || x == 15 || y == 15;
                // A diagonal of five pixels, from (7, 3) to (11, 7), well inside the frame.
                bool glint = x - y == 4 && x > 6 && x < 12;
                t.SetPixel(x, y, frame ? new Color32(220, 235, 240, 230) : glint ? new Color32(255, 255, 255, 150) : new Color32(170, 210, 230, 70));
            }
        return t;
    }
}
