using Cubeyard.Engine.Animation;
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Rendering;
using Cubeyard.Game.Combat;
using Cubeyard.Game.Content.Templates;
using Cubeyard.Game.Tests.Support;

namespace Cubeyard.Game.Tests.Player;

/// <summary>
/// What the hand camera shows of every first-person weapon (and of the blocks, doors and signs held in
/// the hands), posed through every state of its animator from start to end, on a 1280 x 720 view.
/// </summary>
public sealed class FirstPersonViewTests
{
    private const int Width = 1280, Height = 720;
    private const float Step = 1f / 120f;

    /// <summary>The states a weapon plays: a gun fires and reloads, anything else strikes.</summary>
    private static IEnumerable<string> PlayedBy(Weapon weapon)
    {
        bool gun = weapon.type_weapon == WeaponType.Gun;
        var states = new List<string> { "Idle", Weapon.DrawState, gun ? Weapon.FireState : Weapon.AttackState, Weapon.JumpState };
        if (weapon.clip_size > 0) states.Add(Weapon.ReloadState);
        return states;
    }

    /// <summary>A model held in the view: the weapon's object, and the held object shown in the hands (or none).</summary>
    public static IEnumerable<object[]> Held()
    {
        for (int i = 0; i < WeaponStats.table.Count; i++) yield return new object[] { WeaponStats.table[i].name, "" };
        foreach (string held in new[] { "HeldBlock", "HeldDoor", "HeldSign" }) yield return new object[] { WeaponStats.table[WeaponStats.Hands].name, held };
    }

    /// <summary>Every triangle drawn, in the hand camera's space, at each pose of each state.</summary>
    private static IEnumerable<(string pose, Vector3 a, Vector3 b, Vector3 c)> Triangles(string weapon, string held, Camera eye)
    {
        Transform rest = eye.transform.parent!.Find("FirstPerson/" + weapon)!;
        foreach (Transform child in rest.GetComponentsInChildren<Transform>(true))
            if (child.name.StartsWith("Held", StringComparison.Ordinal)) child.gameObject.SetActive(child.name == held);
        rest.gameObject.SetActive(true);
        Animator animator = rest.GetComponent<Animator>()!;
        foreach (string state in PlayedBy(rest.GetComponent<Weapon>()!))
        {
            animator.Play(state, 0, 0f);
            animator.Evaluate(0f);
            float length = animator.GetCurrentAnimatorStateInfo(0).length;
            for (float t = 0f; t <= length; t += Step)
            {
                foreach (MeshRenderer r in rest.GetComponentsInChildren<MeshRenderer>())
                {
                    if (r.mesh is not { } mesh || r.transform.lossyScale.sqrMagnitude < 1e-6f) continue;
                    Vector3[] v = mesh.vertices;
                    var local = new Vector3[v.Length];
                    for (int k = 0; k < v.Length; k++) local[k] = eye.transform.InverseTransformPoint(r.transform.TransformPoint(v[k]));
                    int[] tri = mesh.triangles;
                    for (int k = 0; k + 2 < tri.Length; k += 3)
                        yield return ($"{state} at {t:0.000} s, {r.name}", local[tri[k]], local[tri[k + 1]], local[tri[k + 2]]);
                }
                animator.Evaluate(Step);
            }
        }
    }

    private static (GameSession game, Camera eye) View()
    {
        var game = new GameSession();
        game.host.engine.Screen.width = Width;
        game.host.engine.Screen.height = Height;
        game.host.Use();
        Camera eye = game.eye.Find("HandCamera")!.GetComponent<Camera>()!;
        return (game, eye);
    }

    [Theory]
    [MemberData(nameof(Held))]
    public void No_pose_of_a_held_model_cuts_the_near_plane_inside_the_view(string weapon, string held)
    {
        var (game, eye) = View();
        using (game)
        {
            float near = eye.nearClipPlane, h = near * MathF.Tan(eye.fieldOfView * 0.5f * MathF.PI / 180f), w = h * Width / Height;
            foreach (var (pose, a, b, c) in Triangles(weapon, held, eye))
            {
                // Where the triangle crosses the near plane it is cut open; inside the view that shows the model's hollow inside.
                var crossing = new List<Vector3>(2);
                foreach (var (p, q) in new[] { (a, b), (b, c), (c, a) })
                    if ((p.z - near) * (q.z - near) < 0f) crossing.Add(Vector3.Lerp(p, q, (near - p.z) / (q.z - p.z)));
                if (crossing.Count == 2)
                    Assert.False(SegmentMeetsBox(crossing[0], crossing[1], w, h), $"{weapon} {held}: {pose} cuts the near plane in view.");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Held))]
    public void No_pose_of_a_held_model_covers_the_hotbar(string weapon, string held)
    {
        var (game, eye) = View();
        using (game)
        {
            // The hotbar's panel at the bottom centre, in pixels from the bottom left.
            float half = (HudTemplate.SlotCount * HudTemplate.SlotSize + (HudTemplate.SlotCount - 1) * HudTemplate.SlotGap + 20f) / 2f;
            (float x0, float x1, float y0, float y1) hotbar = (Width / 2f - half, Width / 2f + half, 12f, 12f + HudTemplate.SlotSize + 20f);
            float th = MathF.Tan(eye.fieldOfView * 0.5f * MathF.PI / 180f), tw = th * Width / Height;
            foreach (var (pose, a, b, c) in Triangles(weapon, held, eye))
            {
                List<Vector3> seen = ClipToView(new List<Vector3> { a, b, c }, eye.nearClipPlane, tw, th);
                if (seen.Count < 3) continue;
                var pixels = seen.Select(p => (x: (p.x / (p.z * tw) * 0.5f + 0.5f) * Width, y: (p.y / (p.z * th) * 0.5f + 0.5f) * Height)).ToList();
                Assert.False(PolygonMeetsRect(pixels, hotbar), $"{weapon} {held}: {pose} is drawn over the hotbar.");
            }
        }
    }

    /// <summary>Whether a segment on the near plane passes through its rectangle |x| &lt;= w, |y| &lt;= h (clipped in turn against each side).</summary>
    private static bool SegmentMeetsBox(Vector3 p, Vector3 q, float w, float h)
    {
        float t0 = 0f, t1 = 1f, dx = q.x - p.x, dy = q.y - p.y;
        foreach (var (d, room) in new[] { (-dx, p.x + w), (dx, w - p.x), (-dy, p.y + h), (dy, h - p.y) })
        {
            if (MathF.Abs(d) < 1e-9f) { if (room < 0f) return false; continue; }
            float t = room / d;
            if (d < 0f) t0 = MathF.Max(t0, t);
            else t1 = MathF.Min(t1, t);
            if (t0 > t1) return false;
        }
        return true;
    }

    /// <summary>Whether a convex polygon and a rectangle overlap (no separating axis among the rectangle's and the polygon's sides).</summary>
    private static bool PolygonMeetsRect(List<(float x, float y)> poly, (float x0, float x1, float y0, float y1) r)
    {
        if (poly.Max(p => p.x) <= r.x0 || poly.Min(p => p.x) >= r.x1 || poly.Max(p => p.y) <= r.y0 || poly.Min(p => p.y) >= r.y1) return false;
        var corners = new[] { (r.x0, r.y0), (r.x1, r.y0), (r.x1, r.y1), (r.x0, r.y1) };
        for (int i = 0; i < poly.Count; i++)
        {
            var (ax, ay) = poly[i];
            var (bx, by) = poly[(i + 1) % poly.Count];
            float nx = by - ay, ny = ax - bx;
            if (nx * nx + ny * ny < 1e-9f) continue;
            float pMin = float.MaxValue, pMax = float.MinValue, rMin = float.MaxValue, rMax = float.MinValue;
            foreach (var (x, y) in poly) { float d = nx * x + ny * y; pMin = MathF.Min(pMin, d); pMax = MathF.Max(pMax, d); }
            foreach (var (x, y) in corners) { float d = nx * x + ny * y; rMin = MathF.Min(rMin, d); rMax = MathF.Max(rMax, d); }
            if (pMax <= rMin || rMax <= pMin) return false;
        }
        return true;
    }
    [Theory]
    [MemberData(nameof(Held))]
    public void No_pose_of_a_held_model_comes_up_to_the_eye_and_fills_the_view(string weapon, string held)
    {
        var (game, eye) = View();
        using (game)
        {
            // A blow or a reload moves the model about, but never so near the eye that it fills a good part of the view.
            var poses = Coverage(weapon, held, eye).ToList();
            float atRest = poses.First(p => p.pose.StartsWith("Idle at 0.000", StringComparison.Ordinal)).covered;
            (string pose, float covered) most = poses.MaxBy(p => p.covered);
            Assert.True(most.covered <= atRest * 2f, $"{weapon} {held}: {most.pose} covers {most.covered:P0} of the view, at rest {atRest:P0}.");
        }
    }

    private const int GridX = 160, GridY = 90;

    /// <summary>The share of the view each pose covers, on a grid of sample points.</summary>
    private static IEnumerable<(string pose, float covered)> Coverage(string weapon, string held, Camera eye)
    {
        float th = MathF.Tan(eye.fieldOfView * 0.5f * MathF.PI / 180f), tw = th * Width / Height;
        var grid = new bool[GridX, GridY];
        string? current = null;
        foreach (var (pose, a, b, c) in Triangles(weapon, held, eye).Append(("", default, default, default)))
        {
            if (pose.Split(", ")[0] != current)
            {
                if (current is not null)
                {
                    int n = 0;
                    foreach (bool g in grid) if (g) n++;
                    yield return (current, n / (float)(GridX * GridY));
                }
                current = pose.Split(", ")[0];
                Array.Clear(grid);
            }
            var poly = ClipToView(new List<Vector3> { a, b, c }, eye.nearClipPlane, tw, th);
            if (poly.Count < 3) continue;
            var pts = poly.Select(p => (x: (p.x / (p.z * tw) * 0.5f + 0.5f) * GridX, y: (p.y / (p.z * th) * 0.5f + 0.5f) * GridY)).ToList();
            int x0 = Math.Max(0, (int)pts.Min(p => p.x)), x1 = Math.Min(GridX - 1, (int)pts.Max(p => p.x));
            int y0 = Math.Max(0, (int)pts.Min(p => p.y)), y1 = Math.Min(GridY - 1, (int)pts.Max(p => p.y));
            for (int x = x0; x <= x1; x++)
                for (int y = y0; y <= y1; y++)
                    if (!grid[x, y] && Inside(pts, x + 0.5f, y + 0.5f)) grid[x, y] = true;
        }
    }

    /// <summary>Whether a point lies inside a convex polygon (on the same side of every edge).</summary>
    private static bool Inside(List<(float x, float y)> poly, float px, float py)
    {
        int sign = 0;
        for (int i = 0; i < poly.Count; i++)
        {
            var (ax, ay) = poly[i];
            var (bx, by) = poly[(i + 1) % poly.Count];
            float cross = (bx - ax) * (py - ay) - (by - ay) * (px - ax);
            if (MathF.Abs(cross) < 1e-9f) continue;
            int s = cross > 0f ? 1 : -1;
            if (sign == 0) sign = s;
            else if (s != sign) return false;
        }
        return sign != 0;
    }

    /// <summary>The part of a polygon inside the view's frustum (Sutherland-Hodgman against the near plane and the four sides).</summary>
    private static List<Vector3> ClipToView(List<Vector3> poly, float near, float tw, float th)
    {
        Func<Vector3, float>[] planes =
        {
            p => p.z - near, p => p.z * tw - p.x, p => p.z * tw + p.x, p => p.z * th - p.y, p => p.z * th + p.y,
        };
        foreach (Func<Vector3, float> inside in planes)
        {
            var next = new List<Vector3>(poly.Count + 2);
            for (int i = 0; i < poly.Count; i++)
            {
                Vector3 p = poly[i], q = poly[(i + 1) % poly.Count];
                float dp = inside(p), dq = inside(q);
                if (dp >= 0f) next.Add(p);
                if (dp * dq < 0f) next.Add(Vector3.LerpUnclamped(p, q, dp / (dp - dq)));
            }
            poly = next;
            if (poly.Count == 0) break;
        }
        return poly;
    }
}
