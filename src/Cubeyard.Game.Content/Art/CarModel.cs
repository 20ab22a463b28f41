using Cubeyard.Engine.Core;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Rendering;

namespace Cubeyard.Game.Content.Art;

/// <summary>
/// A small red four-seater, facing +Z with its wheels on the root's origin: 4.2 long with its
/// bumpers, 1.9 wide, 1.65 tall. A body with wheel arches, a glazed cabin with pillars, seats, a
/// dashboard and a steering wheel, bumpers, grille, lamps and number plates, and four wheels of
/// radius 0.35 (an octagonal tyre with a hub on its outer face).
/// </summary>
public static class CarModel
{
    public const float Length = 4.2f;
    public const float Width = 1.9f;
    public const float WheelRadius = 0.35f;
    public const float WheelTrack = 0.82f;
    public const float WheelBase = 1.35f;
    public const float WheelWidth = 0.24f;
    /// <summary>Height of the seat cushions above the ground.</summary>
    public const float CushionHeight = 0.45f;

    public static CarParts Build(Transform parent)
    {
        ArtLibrary art = ArtLibrary.current;
        var kit = new ModelKit(art);
        ModelAtlas a = art.carAtlas;
        Material paint = art.car;
        Rect side = a.Uv("paint"), top = a.Uv("paintTop");
        var panel = new BoxUv(side, side, side, side, top, a.Uv("trim"));

        Transform body = ModelKit.Node(parent, "Body", Vector3.zero);
        // Lower body: a core between the wheels and side panels that leave arches for them.
        kit.Box(body, "Core", new Vector3(1.4f, 0.65f, 4f), new Vector3(0, 0.625f, 0), panel, paint);
        foreach (float x in new[] { -0.825f, 0.825f })
        {
            Rect doors = a.Uv("doors");
            kit.Box(body, "Sill", new Vector3(0.25f, 0.65f, 1.9f), new Vector3(x, 0.625f, 0), panel with { right = doors, left = doors }, paint);
            kit.Box(body, "Nose", new Vector3(0.25f, 0.65f, 0.25f), new Vector3(x, 0.625f, 1.875f), panel, paint);
            kit.Box(body, "Tail", new Vector3(0.25f, 0.65f, 0.25f), new Vector3(x, 0.625f, -1.875f), panel, paint);
            foreach (float z in new[] { -WheelBase, WheelBase })
                kit.Box(body, "Arch", new Vector3(0.25f, 0.2f, 0.8f), new Vector3(x, 0.85f, z), panel, paint);
            kit.Box(body, "Mirror", new Vector3(0.06f, 0.08f, 0.1f), new Vector3(x * 1.17f, 1.05f, 0.62f), panel, paint);
        }

        // Cabin: roof on six pillars, glass between them.
        kit.Box(body, "Roof", new Vector3(1.7f, 0.07f, 1.82f), new Vector3(0, 1.615f, -0.15f), panel, paint);
        foreach (float x in new[] { -0.81f, 0.81f })
            foreach (float z in new[] { 0.71f, -0.15f, -1.01f })
                kit.Box(body, "Pillar", new Vector3(0.08f, 0.63f, 0.08f), new Vector3(x, 1.265f, z), panel, paint);
        BoxUv glass = a.All("glass");
        kit.Box(body, "Windscreen", new Vector3(1.54f, 0.63f, 0.02f), new Vector3(0, 1.265f, 0.72f), glass, art.carGlass);
        kit.Box(body, "RearWindow", new Vector3(1.54f, 0.63f, 0.02f), new Vector3(0, 1.265f, -1.02f), glass, art.carGlass);
        foreach (float x in new[] { -0.82f, 0.82f })
            foreach (var (z, len) in new[] { (0.28f, 0.78f), (-0.58f, 0.78f) })
                kit.Box(body, "SideWindow", new Vector3(0.02f, 0.63f, len), new Vector3(x, 1.265f, z), glass, art.carGlass);

        // Inside: a dashboard, seat backs showing above the waistline and the steering wheel.
        kit.Box(body, "Dashboard", new Vector3(1.56f, 0.1f, 0.28f), new Vector3(0, 1.0f, 0.56f), a.All("dash"), paint);
        var seats = new List<Transform>();
        foreach (var (name, x, z) in new[] { ("SeatDriver", -0.42f, 0.1f), ("SeatPassenger1", 0.42f, 0.1f), ("SeatPassenger2", -0.42f, -0.7f), ("SeatPassenger3", 0.42f, -0.7f) })
        {
            kit.Box(body, name + "Back", new Vector3(0.5f, 0.5f, 0.1f), new Vector3(x, 1.2f, z - 0.25f), a.All("seat"), paint);
            seats.Add(ModelKit.Node(body, name, new Vector3(x, CushionHeight - PlayerModel.HipHeight, z)));
        }
        Transform steering = ModelKit.Node(body, "SteeringWheel", new Vector3(-0.42f, 1.12f, 0.46f), new Vector3(-25, 0, 0));
        kit.Box(steering, "Rim", new Vector3(0.34f, 0.34f, 0.04f), Vector3.zero, a.All("trim"), paint);

        // Front and back: bumpers, grille, lamps, plates.
        BoxUv bumper = a.All("bumper");
        kit.Box(body, "FrontBumper", new Vector3(1.9f, 0.2f, 0.1f), new Vector3(0, 0.4f, 2.05f), bumper, paint);
        kit.Box(body, "RearBumper", new Vector3(1.9f, 0.2f, 0.1f), new Vector3(0, 0.4f, -2.05f), bumper, paint);
        kit.Box(body, "Grille", new Vector3(0.8f, 0.24f, 0.02f), new Vector3(0, 0.7f, 2.01f), a.All("grille"), paint);
        kit.Box(body, "FrontPlate", new Vector3(0.36f, 0.1f, 0.008f), new Vector3(0, 0.4f, 2.104f), a.All("plate"), paint);
        kit.Box(body, "RearPlate", new Vector3(0.36f, 0.1f, 0.008f), new Vector3(0, 0.4f, -2.104f), a.All("plate"), paint);
        foreach (float x in new[] { -0.62f, 0.62f })
        {
            kit.Box(body, "Headlight", new Vector3(0.3f, 0.14f, 0.02f), new Vector3(x, 0.76f, 2.01f), a.All("headlight"), art.carLights);
            kit.Box(body, "Taillight", new Vector3(0.28f, 0.12f, 0.02f), new Vector3(x * 1.05f, 0.78f, -2.01f), a.All("taillight"), art.carLights);
        }

        var wheels = new List<Transform>();
        foreach (var (name, x, z) in new[] { ("WheelFL", -WheelTrack, WheelBase), ("WheelFR", WheelTrack, WheelBase), ("WheelRL", -WheelTrack, -WheelBase), ("WheelRR", WheelTrack, -WheelBase) })
            wheels.Add(Wheel(kit, a, paint, parent, name, new Vector3(x, WheelRadius, z), Math.Sign(x)));

        return new CarParts
        {
            root = parent, body = body, wheelFL = wheels[0], wheelFR = wheels[1], wheelRL = wheels[2], wheelRR = wheels[3],
            wheels = wheels, seats = seats, steeringWheel = steering, renderers = kit.allRenderers,
        };
    }

    // Four slabs turned in steps of 45 degrees make an octagonal tyre; each is a hair narrower than
    // the last so their flat sides never fight over the same plane.
    private static Transform Wheel(ModelKit kit, ModelAtlas a, Material m, Transform parent, string name, Vector3 position, int outward)
    {
        Transform wheel = ModelKit.Node(parent, name, position);
        Rect tread = a.Uv("tyre"), wall = a.Uv("tyreSide");
        var tyre = new BoxUv(tread, tread, wall, wall, tread, tread);
        float flat = 2f * WheelRadius * MathF.Tan(MathF.PI / 8f);
        for (int k = 0; k < 4; k++)
            kit.TiltedBox(wheel, "Tyre", new Vector3(WheelWidth - 0.004f * k, 2f * WheelRadius, flat), Vector3.zero, new Vector3(45f * k, 0, 0), tyre, m);
        kit.Box(wheel, "Hub", new Vector3(0.03f, 0.34f, 0.34f), new Vector3(outward * (WheelWidth / 2f + 0.01f), 0, 0), a.All("hub"), m);
        return wheel;
    }
}
